using System.Collections;
using System.Security.Cryptography;
using System.Text;
using RozOvudu.Engine;

namespace Ravido.ZelkoSDKCore;

/// <summary>Runs a task once a condition holds, checked once per frame.</summary>
public sealed class AsyncStepHelper : MonoBehaviour
{
    private static AsyncStepHelper? instance;

    public static AsyncStepHelper? Instance => instance.Alive() ? instance : null;

    protected override void Awake()
    {
        if (Instance != null && instance != this)
        {
            Destroy(this);
            return;
        }
        instance = this;
    }

    public Coroutine DelayedUntilCall(Func<bool> waitAction, Action task) => StartCoroutine(_DelayedUntilCall(waitAction, task));

    public IEnumerator _DelayedUntilCall(Func<bool> waitAction, Action task)
    {
        yield return new WaitUntil(waitAction);
        task();
    }

    /// <summary>As <see cref="DelayedUntilCall(Func{bool}, Action)"/>, but gives up after <paramref name="timeoutSeconds"/> of real time.</summary>
    public Coroutine DelayedUntilCall(Func<bool> waitAction, Action task, float timeoutSeconds, Action onTimeout) =>
        StartCoroutine(_DelayedUntilCall(waitAction, task, timeoutSeconds, onTimeout));

    private static IEnumerator _DelayedUntilCall(Func<bool> waitAction, Action task, float timeoutSeconds, Action onTimeout)
    {
        double end = Time.realtimeSinceStartupAsDouble + timeoutSeconds;
        while (!waitAction())
        {
            if (Time.realtimeSinceStartupAsDouble >= end)
            {
                onTimeout();
                yield break;
            }
            yield return null;
        }
        task();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    internal static void ResetForTests() => instance = null;
}

public static class PrefKeys
{
    public const string PREF_RAVIDO_AD_ID = "__RAVIDO__QX__AD_ID__";
}

public static class AdIdUtils
{
    public static string? LoadAdId()
    {
        if (!PlayerPrefs.HasKey(PrefKeys.PREF_RAVIDO_AD_ID)) return null;
        var id = PlayerPrefs.GetString(PrefKeys.PREF_RAVIDO_AD_ID, "");
        return string.IsNullOrEmpty(id) ? null : id;
    }

    public static string SaveAdId(string? adId)
    {
        var stored = LoadAdId();
        if (stored != null) return stored;
        var id = string.IsNullOrEmpty(adId) ? DeviceUniqueIdentifier() : adId;
        PlayerPrefs.SetString(PrefKeys.PREF_RAVIDO_AD_ID, id);
        PlayerPrefs.Save();
        return id;
    }

    /// <summary>A stable id of this machine and account (no personal data leaves it: only a digest).</summary>
    public static string DeviceUniqueIdentifier()
    {
        var bytes = SHA256.HashData(Encoding.UTF8.GetBytes(Environment.MachineName + "|" + Environment.UserName));
        return Convert.ToHexString(bytes, 0, 20).ToLowerInvariant();
    }
}

public static class AppUtils
{
    public static string GetApplicationVersion() => (Application.version ?? "").Replace(".", "");

    public static string GetApplicationName() => (Application.productName ?? "").Replace(" ", "");
}

/// <summary>A width and height in pixels.</summary>
public readonly record struct ScreenDimensions(int x, int y);

public static class ScreenUtils
{
    private static ScreenDimensions? size;

    /// <summary>The native screen size; the engine's screen size until a native value is known.</summary>
    public static ScreenDimensions ScreenSize
    {
        get => size ??= new ScreenDimensions(Screen.width, Screen.height);
        set => size = value;
    }

    internal static void ResetForTests() => size = null;
}

public static class ZelkoSDKUtilities
{
    public static ScreenDimensions GetScreenSize() => ScreenUtils.ScreenSize;
}

/// <summary>
/// Asks the platform's native helper library for the physical screen size. Only phone builds carry
/// that library; on a desktop the lookup fails and the engine's screen size stays in use.
/// </summary>
public sealed class AndroidNativeLoader : MonoBehaviour
{
    public const string NativeClass = "com.orbelo.zelkosdknativelib.Utilities";

    public object? nativeUtilities;

    /// <summary>Finds the native helper; desktop builds have none. Tests may supply one.</summary>
    public static Func<INativeUtilities?> NativeFactory { get; set; } = () => null;

    protected override void Start()
    {
        var log = ZelkoSDKCore.GetLogger();
        log?.Log("[AndroidNativeLoader] ++++");
        try
        {
            var native = NativeFactory() ?? throw new PlatformNotSupportedException("class " + NativeClass + " is not available");
            nativeUtilities = native;
            native.init();
            native.log();
            int w = native.getScreenWidth();
            int h = native.getScreenHeight();
            log?.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "==> {0}X{1}", w, h));
            ScreenUtils.ScreenSize = new ScreenDimensions(w, h);
        }
        catch (Exception ex)
        {
            log?.LogError("[AndroidNativeLoader] " + ex.Message);
        }
        finally
        {
            nativeUtilities = null;
            log?.Log("[AndroidNativeLoader] ----");
        }
    }
}

/// <summary>The four calls of the native helper library.</summary>
public interface INativeUtilities
{
    void init();
    void log();
    int getScreenWidth();
    int getScreenHeight();
}
