using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;

namespace RozOvudu.Streaming.GoLive;

/// <summary>
/// The go-live choices kept between runs, so the screen opens on what the player set last time:
/// title, description, camera, microphone, quality and language.
/// </summary>
public static class GoLivePrefs
{
    public const string TitleKey = "golive_title", DescKey = "golive_desc", CameraKey = "golive_camera",
        MicrophoneKey = "golive_microphone", QualityKey = "golive_quality", LanguageKey = "golive_language";

    /// <summary>Fills the form's empty fields from the store; a stored value out of range gives the default.</summary>
    public static void Load()
    {
        if (string.IsNullOrEmpty(RavidoStreamingData.streamTitle)) RavidoStreamingData.streamTitle = NullIfEmpty(PlayerPrefs.GetString(TitleKey, ""));
        if (string.IsNullOrEmpty(RavidoStreamingData.streamDesc)) RavidoStreamingData.streamDesc = NullIfEmpty(PlayerPrefs.GetString(DescKey, ""));
        if (string.IsNullOrEmpty(RavidoStreamingData.cameraName)) RavidoStreamingData.cameraName = NullIfEmpty(PlayerPrefs.GetString(CameraKey, ""));
        if (PlayerPrefs.HasKey(MicrophoneKey)) RavidoStreamingData.microPhoneIndex = Math.Max(0, PlayerPrefs.GetInt(MicrophoneKey, 0));
        int q = PlayerPrefs.GetInt(QualityKey, (int)StreamQuality.P720);
        StreamingData.streamQuality = Enum.IsDefined(typeof(StreamQuality), q) ? (StreamQuality)q : StreamQuality.P720;
        int l = PlayerPrefs.GetInt(LanguageKey, (int)StreamLanguage.English);
        StreamingData.streamLanguage = Enum.IsDefined(typeof(StreamLanguage), l) ? (StreamLanguage)l : StreamLanguage.English;
    }

    public static void Save()
    {
        PlayerPrefs.SetString(TitleKey, RavidoStreamingData.streamTitle ?? "");
        PlayerPrefs.SetString(DescKey, RavidoStreamingData.streamDesc ?? "");
        PlayerPrefs.SetString(CameraKey, RavidoStreamingData.cameraName ?? "");
        PlayerPrefs.SetInt(MicrophoneKey, RavidoStreamingData.microPhoneIndex);
        PlayerPrefs.SetInt(QualityKey, (int)StreamingData.streamQuality);
        PlayerPrefs.SetInt(LanguageKey, (int)StreamingData.streamLanguage);
        PlayerPrefs.Save();
    }

    private static string? NullIfEmpty(string s) => s.Length == 0 ? null : s;
}
