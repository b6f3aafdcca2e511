using System.Globalization;
using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;

namespace RozOvudu.Platform;

/// <summary>
/// The frames of a platform web view, worked out once from the game's orientation and the native
/// screen size: the portrait frame has the screen's short side as its width, the landscape frame the long one.
/// </summary>
public class RavidoWebViewBase
{
    protected readonly string name;
    public readonly UIRect portraitFrame;
    public readonly UIRect landscapeFrame;
    public readonly DisplayOrientation gameOrientation;

    protected static ILogger? CustomLogger => ZelkoSDKCore.GetLogger();

    /// <exception cref="InvalidOperationException">The SDK has not started with a screen orientation.</exception>
    protected RavidoWebViewBase(string name)
    {
        this.name = name;
        gameOrientation = ZelkoSDKCore.GetScreenOrientation()
            ?? throw new InvalidOperationException("the platform web view needs the SDK started with a screen orientation");
        var size = ScreenUtils.ScreenSize;
        float x = size.x, y = size.y;
        (float a, float b) = IsPortrait(gameOrientation) ? (x, y) : (y, x);
        portraitFrame = new UIRect(0, 0, a, b);
        landscapeFrame = new UIRect(0, 0, b, a);
        CustomLogger?.Log(string.Format(CultureInfo.InvariantCulture, "[HomeWebView trigger] orientation:{0}, landscape:{1}, portrait:{2}", gameOrientation, landscapeFrame, portraitFrame));
    }

    public static bool IsPortrait(DisplayOrientation o) => o is DisplayOrientation.Portrait or DisplayOrientation.PortraitUpsideDown;
}
