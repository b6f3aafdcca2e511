/*
 * Checks for capture devices in a chain that ends in one payload for the home page. Request stores
 * the callback and starts with the microphone permission; a grant leads to the camera permission,
 * and a grant there to setDefaultCamera, which gathers the cameras and sends both lists. A refusal
 * at either step goes to permissionDenied, which sends an error payload in place of the lists.
 * DevicesPayload carries either outcome and turns it into JSON.
 */
using System.Text.Json;
using Ravido.ZelkoSDKCore;

namespace RozOvudu.Platform;

/// <summary>Why a device check gave no lists.</summary>
public sealed class DevicesError
{
    public static readonly string NO_PERMISSIONS_MESSAGE = "Please grant permission for camera and microphone to stream!";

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

/// <summary>What the home page gets from a device check: the lists, or the refusal.</summary>
public sealed class DevicesPayload
{
    public string[]? cameras;
    public string[]? microphones;
    public DevicesError? error;

    /// <summary>
    /// The payload and its error hold their data in public fields, which System.Text.Json skips by
    /// default; without IncludeFields the JSON would be an empty object.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    /// <summary>
    /// Leaves both lists null, so a non-null error marks a refusal.
    /// </summary>
    public DevicesPayload(int errorCode, string message) => error = new DevicesError(errorCode, message);

    public DevicesPayload(string[]? cameras, string[]? microphones)
    {
        this.cameras = CopyOf(cameras);
        this.microphones = CopyOf(microphones);
    }

    /// <summary>
    /// An empty list becomes null, so a machine with no cameras gives null cameras and a null
    /// error.
    /// </summary>
    private static string[]? CopyOf(string[]? a)
    {
        if (a == null || a.Length == 0) return null;
        var b = new string[a.Length];
        Array.Copy(a, b, a.Length);
        return b;
    }

    /// <summary>
    /// Exact, case-sensitive match; with duplicate names the first index wins, and -1 means not
    /// found.
    /// </summary>
    public int GetMicrophoneIndex(string? name)
    {
        if (microphones == null || name == null) return -1;
        return Array.IndexOf(microphones, name);
    }

    /// <summary>The page's form: every field in order, nulls written, no indentation.</summary>
    public string ToJson() => JsonSerializer.Serialize(this, Json);
}

/// <summary>
/// One device check for the home page: microphone permission, then camera permission, then the
/// lists with front cameras first; the callback runs once, with the lists or with the refusal.
/// </summary>
public sealed class RavidoLivePremissions
{
    public Action<DevicesPayload>? payloadCallback;
    public readonly List<string> cameras = new();
    public readonly List<string> microphones = new();
    public bool isFrontCameraSet;

    /// <summary>
    /// The callback receives the lists too, not just a refusal. It is stored first because a
    /// service may answer at once, as the desktop one does, before this method returns.
    /// </summary>
    public void Request(Action<DevicesPayload> deniedCallback)
    {
        payloadCallback = deniedCallback;
        checkMicrophonePermission();
    }

    public void checkMicrophonePermission()
    {
        var svc = LivePermissions.Service;
        if (svc.HasPermission(LivePermissions.Microphone))
        {
            checkCameraPermission();
            return;
        }
        svc.RequestPermission(LivePermissions.Microphone, microphone_permissionGranted, permissionDenied, permissionDenied);
    }

    private void microphone_permissionGranted(string permission) => checkCameraPermission();

    public void checkCameraPermission()
    {
        microphones.AddRange(CaptureDevices.Microphones());
        var svc = LivePermissions.Service;
        if (svc.HasPermission(LivePermissions.Camera))
        {
            setDefaultCamera();
            return;
        }
        svc.RequestPermission(LivePermissions.Camera, camera_granted, permissionDenied, permissionDenied);
    }

    private void camera_granted(string permission) => setDefaultCamera();

    /// <summary>
    /// Front cameras keep their order and go ahead of the rest: Back, Front, Side becomes Front,
    /// Back, Side.
    /// </summary>
    public void setDefaultCamera()
    {
        var devices = CaptureDevices.Cameras();
        var others = new List<string>();
        foreach (var c in devices)
        {
            if (c.isFrontFacing) cameras.Add(c.name);
            else others.Add(c.name);
        }
        cameras.AddRange(others);
        // Just the first pass on an instance picks the streaming camera, so later passes leave
        // cameraName alone.
        if (!isFrontCameraSet)
        {
            var front = devices.FirstOrDefault(c => c.isFrontFacing);
            if (front != null) RavidoStreamingData.cameraName = front.name;
            isFrontCameraSet = true;
        }
        payloadCallback?.Invoke(new DevicesPayload(cameras.ToArray(), microphones.ToArray()));
    }

    private void permissionDenied(string permission) =>
        payloadCallback?.Invoke(new DevicesPayload((int)DevicesError.ErrorCode.ke_no_permissions, DevicesError.NO_PERMISSIONS_MESSAGE));

    /// <summary>The app's settings page, where a refused permission can be granted again.</summary>
    public static void GoToSettings() => LivePermissions.OpenSystemSettings();
}
