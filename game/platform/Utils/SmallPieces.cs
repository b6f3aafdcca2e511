using System.Globalization;
using System.Text.Json;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;

namespace RozOvudu.Platform.Utils;

/// <summary>A button whose icon shows one of two pictures (play/pause, sound on/off).</summary>
public class RavidoToggleButton : MonoBehaviour
{
    public Button? button;
    public Sprite? icon;
    public string? onSprite;
    public string? offSprite;
    public bool isOn;

    public Button? Button => button;

    /// <summary>Setting the value always refreshes the icon, also when it did not change.</summary>
    public bool IsOn
    {
        get => isOn;
        set
        {
            isOn = value;
            UpdateView();
        }
    }

    public void UpdateView()
    {
        if (icon != null) icon.spriteName = isOn ? onSprite : offSprite;
    }
}

/// <summary>Hands out its pictures in order, round and round (the name notwithstanding, nothing is random).</summary>
public class RandomSprite
{
    public string[]? sprites;
    public int currentSprite;

    /// <summary>The next picture, or null when the list is empty.</summary>
    public string? GetNextSprite()
    {
        if (sprites is not { Length: > 0 }) return null;
        currentSprite++;
        if (currentSprite >= sprites.Length || currentSprite < 0) currentSprite = 0;
        return sprites[currentSprite];
    }
}

/// <summary>
/// Base of single data assets: the asset of a type is the JSON file named after the type's full
/// name in the assets folder, loaded on first use and kept.
/// </summary>
public abstract class SingletonDataAsset<T> where T : SingletonDataAsset<T>
{
    private static T? instance;

    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true, PropertyNameCaseInsensitive = false };

    /// <summary>The asset, or null when none exists or it is unreadable (tried again on the next call).</summary>
    public static T? Instance
    {
        get
        {
            if (instance != null) return instance;
            var text = Resources.LoadText(typeof(T).FullName + ".json");
            if (text == null) return null;
            try
            {
                instance = JsonSerializer.Deserialize<T>(text, Options);
            }
            catch (JsonException ex)
            {
                Debug.LogWarning($"SingletonDataAsset! {typeof(T).FullName} is unreadable: {ex.Message}");
                return null;
            }
            instance?.OnInitialize();
            return instance;
        }
    }

    protected virtual void OnInitialize()
    {
    }

    internal static void Forget() => instance = null;
}

/// <summary>The outcome of an operation: a value, or the failure that prevented it.</summary>
public record Result<T>
{
    public bool IsSuccess { get; init; }
    public T? Data { get; init; }
    public Exception? Exception { get; init; }

    public static Result<T> Success(T data) => new() { IsSuccess = true, Data = data };

    public static Result<T> Failure(Exception exception) => new() { IsSuccess = false, Exception = exception };
}

public sealed record Result : Result<object>
{
    public static Result Success() => new() { IsSuccess = true };

    public static new Result Failure(Exception exception) => new() { IsSuccess = false, Exception = exception };

    public static Result Failure(string message) => Failure(new Exception(message));
}

public delegate void onVideoTrimCompleted();

/// <summary>Reports of one run of the video tool into the game's log; a finished trim raises <see cref="videoCompleted"/>.</summary>
public sealed class FFMPEGExtension
{
    // The field-like event's add and remove are compare-and-swap loops, so any thread may subscribe.
    public static event onVideoTrimCompleted? videoCompleted;

    private static string Id(long executionId) => executionId.ToString(CultureInfo.InvariantCulture);

    public void OnStart(long executionId) => Debug.Log("On Start. Execution Id: " + Id(executionId));

    public void OnLog(long executionId, string message) => Debug.Log($"On Log. Execution Id: {Id(executionId)}. Message: {message}");

    public void OnWarning(long executionId, string message) => Debug.LogWarning($"On Warning. Execution Id: {Id(executionId)}. Message: {message}");

    public void OnError(long executionId, string message) => Debug.LogError($"On Error. Execution Id: {Id(executionId)}. Message: {message}");

    public void OnSuccess(long executionId)
    {
        Debug.Log("On Success. Execution Id: " + Id(executionId));
        videoCompleted?.Invoke();
    }

    public void OnCanceled(long executionId) => Debug.Log("On Canceled. Execution Id: " + Id(executionId));

    public void OnFail(long executionId) => Debug.LogError("On Fail. Execution Id: " + Id(executionId));
}

/// <summary>An event hub with nothing in it yet.</summary>
public sealed class EventDispatcher
{
}
