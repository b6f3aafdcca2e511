using System.Text.Json;
using System.Text.Json.Serialization;
using RozOvudu.Engine;
using Ravido.ZelkoSDKCore;

namespace RozOvudu.Platform;

/// <summary>The capture devices sent to the home page, or the refusal.</summary>
public sealed class DevicesPayload
{
    public string[]? cameras;
    public string[]? microphones;
    public DevicesError? error;

    public DevicesPayload(int errorCode, string message) => error = new DevicesError(errorCode, message);

    public DevicesPayload(string[]? cameras, string[]? microphones)
    {
        if (cameras is { Length: > 0 })
        {
            this.cameras = new string[cameras.Length];
            Array.Copy(cameras, this.cameras, cameras.Length);
        }
        if (microphones is { Length: > 0 })
        {
            this.microphones = new string[microphones.Length];
            Array.Copy(microphones, this.microphones, microphones.Length);
        }
    }

    public int GetMicrophoneIndex(string? name) => name == null || microphones == null ? -1 : Array.IndexOf(microphones, name);

    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true, DefaultIgnoreCondition = JsonIgnoreCondition.Never };

    /// <summary>Compact JSON, keys in field order; the encoder escapes anything that could end a script.</summary>
    public string ToJson() => JsonSerializer.Serialize(this, Json);
}

public sealed class DevicesError
{
    public const string NO_PERMISSIONS_MESSAGE = "Please grant permission for camera and microphone to stream!";

    public enum ErrorCode
    {
        ke_error = -100,
        ke_no_permissions = -1,
    }

    public int code;
    public string? message;

    public DevicesError(int errorCode, string message)
    {
        code = errorCode;
        this.message = message;
    }
}

/// <summary>A capture device as this machine lists it.</summary>
public readonly record struct CaptureCamera(string name, bool isFrontFacing);

/// <summary>
/// One check of the capture devices for going live. A desktop asks no permission prompts: both are
/// granted, and the devices are those <see cref="Microphones"/> and <see cref="Cameras"/> list.
/// </summary>
public sealed class RavidoLivePremissions
{
    /// <summary>The machine's microphone names in device order (none until a capture layer fills it).</summary>
    public static Func<IReadOnlyList<string>> Microphones { get; set; } = () => Array.Empty<string>();

    /// <summary>The machine's cameras in device order.</summary>
    public static Func<IReadOnlyList<CaptureCamera>> Cameras { get; set; } = () => Array.Empty<CaptureCamera>();

    /// <summary>Whether the player allowed capture; a desktop has no prompt, tests may refuse.</summary>
    public static Func<string, bool> Granted { get; set; } = _ => true;

    public const string RecordAudio = "android.permission.RECORD_AUDIO";
    public const string Camera = "android.permission.CAMERA";

    public Action<DevicesPayload>? payloadCallback;
    private readonly List<string> cameras = new();
    private readonly List<string> microphones = new();
    private bool isFrontCameraSet;

    public void Request(Action<DevicesPayload>? deniedCallback)
    {
        payloadCallback = deniedCallback;
        checkMicrophonePermission();
    }

    public void checkMicrophonePermission()
    {
        if (!Granted(RecordAudio))
        {
            permissionDenied(RecordAudio);
            return;
        }
        checkCameraPermission();
    }

    private void checkCameraPermission()
    {
        microphones.AddRange(Microphones());
        if (!Granted(Camera))
        {
            permissionDenied(Camera);
            return;
        }
        setDefaultCamera();
    }

    private void setDefaultCamera()
    {
        var others = new List<string>();
        string? firstFront = null;
        foreach (var c in Cameras())
        {
            if (c.isFrontFacing)
            {
                cameras.Add(c.name);
                firstFront ??= c.name;
            }
            else others.Add(c.name);
        }
        cameras.AddRange(others);
        if (!isFrontCameraSet)
        {
            if (firstFront != null) RavidoStreamingData.cameraName = firstFront;
            isFrontCameraSet = true;
        }
        payloadCallback?.Invoke(new DevicesPayload(cameras.ToArray(), microphones.ToArray()));
    }

    private void permissionDenied(string permission)
    {
        ZelkoSDKCore.GetLogger()?.Log("[RavidoLivePremissions] denied: " + permission);
        payloadCallback?.Invoke(new DevicesPayload((int)DevicesError.ErrorCode.ke_no_permissions, DevicesError.NO_PERMISSIONS_MESSAGE));
    }

    /// <summary>A desktop has no per-app permission screen; the hand-off is logged and nothing opens.</summary>
    public static void GoToSettings() => Debug.Log("[RavidoLivePremissions] this computer has no app permission settings screen to open");
}
