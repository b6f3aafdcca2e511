using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace RozOvudu.Platform.Video;

/// <summary>
/// What the video tool may be pointed at: an existing local file or an http(s) address. Anything
/// else (other protocols, device names, option-like text, missing files) is refused before a
/// process starts, so outside input cannot change what the tool does.
/// </summary>
public readonly record struct MediaSource(string Argument, bool IsNetwork)
{
    /// <summary>The protocols the tool may open for this source (it would otherwise follow any a file names).</summary>
    public string Protocols => IsNetwork ? "http,https,tcp,tls,crypto" : "file";

    public static bool TryResolve(string? input, out MediaSource source, out string error)
    {
        source = default;
        if (string.IsNullOrWhiteSpace(input))
        {
            error = "no video source";
            return false;
        }
        if (input.IndexOfAny(['\0', '\n', '\r']) >= 0)
        {
            error = "the video source holds control characters";
            return false;
        }
        if (Uri.TryCreate(input, UriKind.Absolute, out var uri) && !uri.IsFile && !IsDrivePath(input))
        {
            if ((uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0)
            {
                source = new MediaSource(uri.AbsoluteUri, true);
                error = "";
                return true;
            }
            error = "unsupported address: " + uri.Scheme;
            return false;
        }
        string path;
        try
        {
            path = uri is { IsFile: true } ? uri.LocalPath : Path.GetFullPath(input);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            error = "not a file path: " + ex.Message;
            return false;
        }
        if (!File.Exists(path))
        {
            error = "file not found: " + path;
            return false;
        }
        // A full path starts with a root, never with "-" or a "name:" protocol prefix.
        source = new MediaSource(path, false);
        error = "";
        return true;
    }

    private static bool IsDrivePath(string s) => s.Length >= 3 && char.IsAsciiLetter(s[0]) && s[1] == ':' && (s[2] == '\\' || s[2] == '/');
}

/// <summary>What a probe of a video tells: picture size, frame rate, length and frame count.</summary>
public sealed record MediaInfo(int Width, int Height, double FrameRate, double Duration, long FrameCount, bool HasAudio);

/// <summary>Where the video tools are and how they are started (always with an argument list, never a shell).</summary>
public static class FFmpegTools
{
    /// <summary>The encoder, decoder and muxer; <c>ROZOVUDU_FFMPEG</c> names another binary.</summary>
    public static string FFmpegPath => Environment.GetEnvironmentVariable("ROZOVUDU_FFMPEG") is { Length: > 0 } p ? p : "ffmpeg";

    /// <summary>The prober; <c>ROZOVUDU_FFPROBE</c> names another binary.</summary>
    public static string FFprobePath => Environment.GetEnvironmentVariable("ROZOVUDU_FFPROBE") is { Length: > 0 } p ? p : "ffprobe";

    public static ProcessStartInfo StartInfo(string file, IEnumerable<string> arguments, bool redirectOutput = true)
    {
        var psi = new ProcessStartInfo(file)
        {
            UseShellExecute = false,
            RedirectStandardOutput = redirectOutput,
            RedirectStandardError = true,
            RedirectStandardInput = false,
            CreateNoWindow = true,
        };
        foreach (var a in arguments) psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>
    /// Starts the video tool with every line of its error output handed to <paramref name="errorLine"/>
    /// (trimmed, blank lines left out). Null with why when it cannot start.
    /// </summary>
    public static Process? StartFFmpeg(IEnumerable<string> arguments, Action<string> errorLine, out string? failure)
    {
        Process? p = null;
        failure = null;
        try
        {
            p = Process.Start(StartInfo(FFmpegPath, arguments));
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            failure = "the video tool could not start: " + ex.Message;
        }
        if (p == null)
        {
            failure ??= "the video tool could not start";
            return null;
        }
        p.ErrorDataReceived += (_, e) =>
        {
            if (!string.IsNullOrWhiteSpace(e.Data)) errorLine(e.Data.Trim());
        };
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>Probes a source (blocking; call off the main thread). Null with an error text when it is no video.</summary>
    public static MediaInfo? Probe(MediaSource source, out string error, int timeoutMs = 15000)
    {
        var args = new[]
        {
            "-v", "error", "-protocol_whitelist", source.Protocols,
            "-show_entries", "stream=codec_type,width,height,avg_frame_rate,r_frame_rate,nb_frames,duration:format=duration",
            "-of", "json", source.Argument,
        };
        string stdout, stderr;
        try
        {
            using var p = Process.Start(StartInfo(FFprobePath, args))!;
            var outTask = p.StandardOutput.ReadToEndAsync();
            var errTask = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(timeoutMs))
            {
                TryKill(p);
                error = "the probe timed out";
                return null;
            }
            stdout = outTask.GetAwaiter().GetResult();
            stderr = errTask.GetAwaiter().GetResult();
            if (p.ExitCode != 0)
            {
                error = FirstLine(stderr, "the probe failed with code " + p.ExitCode.ToString(CultureInfo.InvariantCulture));
                return null;
            }
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            error = "the video tool could not start: " + ex.Message;
            return null;
        }
        return ParseProbe(stdout, out error);
    }

    /// <summary>Reads the prober's JSON; null with an error when no video stream with a size is in it.</summary>
    public static MediaInfo? ParseProbe(string json, out string error)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            bool audio = false;
            JsonElement? video = null;
            if (root.TryGetProperty("streams", out var streams) && streams.ValueKind == JsonValueKind.Array)
                foreach (var s in streams.EnumerateArray())
                {
                    var type = Str(s, "codec_type");
                    if (type == "audio") audio = true;
                    else if (type == "video" && video == null && Num(s, "width") > 0) video = s;
                }
            if (video is not { } v)
            {
                error = "no video stream";
                return null;
            }
            double fps = Rate(Str(v, "avg_frame_rate"));
            if (fps <= 0 || fps > 1000) fps = Rate(Str(v, "r_frame_rate"));
            if (fps <= 0 || fps > 1000) fps = 30;
            double duration = root.TryGetProperty("format", out var format) ? Num(format, "duration") : 0;
            if (duration <= 0) duration = Num(v, "duration");
            long frames = (long)Num(v, "nb_frames");
            if (frames <= 0 && duration > 0) frames = (long)Math.Round(duration * fps);
            error = "";
            return new MediaInfo((int)Num(v, "width"), (int)Num(v, "height"), fps, Math.Max(0, duration), Math.Max(0, frames), audio);
        }
        catch (JsonException ex)
        {
            error = "unreadable probe answer: " + ex.Message;
            return null;
        }
    }

    private static string? Str(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static double Num(JsonElement e, string name)
    {
        if (!e.TryGetProperty(name, out var v)) return 0;
        if (v.ValueKind == JsonValueKind.Number) return v.GetDouble();
        return v.ValueKind == JsonValueKind.String && double.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : 0;
    }

    private static double Rate(string? text)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        var parts = text.Split('/');
        if (parts.Length == 2
            && double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var n)
            && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && d > 0)
            return n / d;
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var r) ? r : 0;
    }

    internal static string FirstLine(string text, string fallback)
    {
        foreach (var line in text.Split('\n'))
            if (line.Trim() is { Length: > 0 } t) return t;
        return fallback;
    }

    internal static void TryKill(Process p)
    {
        try
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
        catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            // It ended on its own in the meantime.
        }
    }
}
