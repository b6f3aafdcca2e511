using Raylib_cs;

namespace RozOvudu.Game.Tests.LiveAcross;

/// <summary>A picture boiled down to a coarse grid of mean colours, so that two encodings of one frame compare as near.</summary>
public sealed class Thumbnail
{
    public const int Columns = 16, Rows = 9;
    private readonly float[] cells = new float[Columns * Rows * 3];

    public Thumbnail(string png)
    {
        var img = Raylib.LoadImage(png);
        try
        {
            if (img.Width < Columns || img.Height < Rows) throw new InvalidOperationException(png + " is not a readable picture");
            var counts = new int[Columns * Rows];
            for (int y = 0; y < img.Height; y++)
                for (int x = 0; x < img.Width; x++)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    int cell = y * Rows / img.Height * Columns + x * Columns / img.Width;
                    cells[cell * 3] += c.R;
                    cells[cell * 3 + 1] += c.G;
                    cells[cell * 3 + 2] += c.B;
                    counts[cell]++;
                }
            for (int i = 0; i < cells.Length; i++) cells[i] /= Math.Max(1, counts[i / 3]);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    /// <summary>Mean brightness, 0 to 255.</summary>
    public double Brightness => cells.Average();

    /// <summary>Mean difference of the cells' colours, 0 (the same) to 255.</summary>
    public double DifferenceTo(Thumbnail other) => cells.Zip(other.cells, (a, b) => (double)Math.Abs(a - b)).Average();
}
