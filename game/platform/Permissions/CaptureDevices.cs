using RozOvudu.Engine;

namespace RozOvudu.Platform;

/// <summary>One camera of the machine: its display name, whether it faces the player, and where it opens.</summary>
public sealed record CameraDevice(string name, bool isFrontFacing, string path = "");

/// <summary>What the machine offers for capture: cameras and microphones, each in the system's own order.</summary>
public interface ICaptureDeviceSource
{
    IReadOnlyList<CameraDevice> Cameras();
    IReadOnlyList<string> Microphones();
}

/// <summary>
/// The capture devices of this run. On Linux cameras come from the video4linux nodes and
/// microphones from the sound cards' capture devices; anything else (or nothing found) gives
/// empty lists, which the screens show as "none".
/// </summary>
public static class CaptureDevices
{
    private static ICaptureDeviceSource source = new LinuxCaptureDevices();

    public static ICaptureDeviceSource Source
    {
        get => source;
        set => source = value ?? new LinuxCaptureDevices();
    }

    public static IReadOnlyList<CameraDevice> Cameras() => Safe(() => source.Cameras());
    public static IReadOnlyList<string> Microphones() => Safe(() => source.Microphones());

    public static CameraDevice? FindCamera(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        foreach (var c in Cameras())
            if (c.name == name) return c;
        return null;
    }

    /// <summary>Puts the machine's own lists back (tests swap in their own).</summary>
    public static void Reset() => source = new LinuxCaptureDevices();

    private static IReadOnlyList<T> Safe<T>(Func<IReadOnlyList<T>> list)
    {
        try
        {
            return list();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Debug.LogWarning("[Orbelo] capture devices: cannot list: " + ex.Message);
            return Array.Empty<T>();
        }
    }
}

/// <summary>A fixed list, for a machine set up by hand or a test.</summary>
public sealed class FixedCaptureDevices : ICaptureDeviceSource
{
    private readonly CameraDevice[] cameras;
    private readonly string[] microphones;

    public FixedCaptureDevices(IEnumerable<CameraDevice>? cameras = null, IEnumerable<string>? microphones = null)
    {
        this.cameras = cameras?.ToArray() ?? Array.Empty<CameraDevice>();
        this.microphones = microphones?.ToArray() ?? Array.Empty<string>();
    }

    public IReadOnlyList<CameraDevice> Cameras() => cameras;
    public IReadOnlyList<string> Microphones() => microphones;
}

/// <summary>
/// Linux: cameras are /dev/videoN nodes whose sysfs entry names them (only a device's first node,
/// index 0, carries its picture; the others are metadata); microphones are the ALSA PCM devices
/// with a capture side, from /proc/asound/pcm. A desktop webcam faces the player, so every camera
/// counts as front-facing. <paramref name="root"/> moves the file system root (tests).
/// </summary>
public sealed class LinuxCaptureDevices : ICaptureDeviceSource
{
    private readonly string root;

    public LinuxCaptureDevices(string root = "/") => this.root = root;

    private string At(string path) => Path.Combine(root, path.TrimStart('/'));

    public IReadOnlyList<CameraDevice> Cameras()
    {
        var list = new List<CameraDevice>();
        string sys = At("/sys/class/video4linux");
        if (!Directory.Exists(sys)) return list;
        var nodes = Directory.GetDirectories(sys)
            .Select(d => Path.GetFileName(d))
            .Where(n => n.StartsWith("video", StringComparison.Ordinal) && int.TryParse(n.AsSpan(5), out _))
            .OrderBy(n => int.Parse(n.AsSpan(5)));
        foreach (var node in nodes)
        {
            string dir = Path.Combine(sys, node);
            string index = ReadLine(Path.Combine(dir, "index"));
            if (index.Length > 0 && index != "0") continue;
            string name = ReadLine(Path.Combine(dir, "name"));
            if (name.Length == 0) name = node;
            list.Add(new CameraDevice(name, true, "/dev/" + node));
        }
        return list;
    }

    public IReadOnlyList<string> Microphones()
    {
        var list = new List<string>();
        string pcm = At("/proc/asound/pcm");
        if (!File.Exists(pcm)) return list;
        // "00-00: ALC3246 Analog : ALC3246 Analog : playback 1 : capture 1"
        foreach (var line in File.ReadAllLines(pcm))
        {
            var parts = line.Split(" : ");
            if (parts.Length < 2 || !parts.Any(p => p.Trim().StartsWith("capture", StringComparison.Ordinal))) continue;
            int colon = parts[0].IndexOf(':');
            string name = colon >= 0 ? parts[0][(colon + 1)..].Trim() : parts[0].Trim();
            if (name.Length > 0) list.Add(name);
        }
        return list;
    }

    private static string ReadLine(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllText(path).Trim() : "";
        }
        catch (IOException)
        {
            return "";
        }
    }
}

/// <summary>
/// The capture permissions. A desktop asks no one: the system grants a device when it opens,
/// so a check answers granted; a test or a locked-down machine can refuse.
/// </summary>
public interface ILivePermissionService
{
    bool HasPermission(string permission);

    /// <summary>Asks for a permission; exactly one of the three answers is called, on the main thread.</summary>
    void RequestPermission(string permission, Action<string> granted, Action<string> denied, Action<string> deniedAndDontAskAgain);
}

public sealed class DesktopPermissionService : ILivePermissionService
{
    public bool HasPermission(string permission) => true;

    public void RequestPermission(string permission, Action<string> granted, Action<string> denied, Action<string> deniedAndDontAskAgain) => granted(permission);
}

public static class LivePermissions
{
    public const string Microphone = "android.permission.RECORD_AUDIO";
    public const string Camera = "android.permission.CAMERA";

    private static ILivePermissionService service = new DesktopPermissionService();

    public static ILivePermissionService Service
    {
        get => service;
        set => service = value ?? new DesktopPermissionService();
    }

    public static void Reset() => service = new DesktopPermissionService();

    /// <summary>
    /// The app's own settings page. A desktop keeps no per-app capture permissions, so there is no
    /// page to open: the hand-off says so in the log and nothing else happens.
    /// </summary>
    public static void OpenSystemSettings()
        => Debug.Log("[Orbelo] app settings: a desktop grants camera and microphone when they open; no settings page to show");
}
