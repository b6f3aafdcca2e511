using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;

namespace RozOvudu.Platform.Profiles;

public enum ProfileMoreOption { Edit = 0, Delete = 1, Cancel = 2 }

public delegate void optionSelected(ProfileMoreOption option, RavidoStreamResponse? stream);

/// <summary>The small pop-up of a stream row: edit, delete or cancel.</summary>
public class OrbeloProfileMoreOption : MonoBehaviour
{
    // A field-like event adds and removes its subscribers with compare-and-swap loops, so
    // changes from several places never lose one another.
    public static event optionSelected? onOptionSelected;

    public RavidoStreamResponse? currentStream;

    /// <summary>Whether anyone listens now (a cancelled choice must leave no one behind).</summary>
    public static bool HasSubscribers => onOptionSelected != null;

    public void showMoreOption(RavidoStreamResponse? stream)
    {
        currentStream = stream;
        gameObject.SetActive(true);
    }

    public void btn_editStream() => Choose(ProfileMoreOption.Edit);

    public void btn_deleteStream() => Choose(ProfileMoreOption.Delete);

    public void btn_cancel() => Choose(ProfileMoreOption.Cancel);

    private void Choose(ProfileMoreOption option)
    {
        onOptionSelected?.Invoke(option, currentStream);
        gameObject.SetActive(false);
    }
}

/// <summary>Asks before a stream is deleted.</summary>
public class PopupStreamProfile : MonoBehaviour
{
    public RavidoStreamResponse? streamResponse;
    public Action<RavidoStreamResponse>? deleteConfirmCB;
    public Label? titleTF;

    public void showPopup(RavidoStreamResponse stream, Action<RavidoStreamResponse>? callback)
    {
        streamResponse = stream;
        deleteConfirmCB = callback;
        if (titleTF.Alive())
        {
            titleTF!.richText = false;
            titleTF.text = stream.streamTitle ?? "";
        }
        gameObject.SetActive(true);
    }

    public void btn_confirmDelete()
    {
        if (streamResponse != null) deleteConfirmCB?.Invoke(streamResponse);
        gameObject.SetActive(false);
    }

    public void btn_cancel() => gameObject.SetActive(false);
}

/// <summary>Edits a stream's title and description.</summary>
public class EditStreamInfo : MonoBehaviour
{
    public InputField? titleTF, descTF;
    public Label? titleLengthTF, descLengthTF;
    public Button? saveBtn;
    public RavidoStreamResponse? streamResponse;
    public Action<RavidoStreamResponse, string, string>? editConfirmCB;

    /// <summary>The game record whose limits the counters show; the hub's when not set.</summary>
    public Func<GameInfo?> gameInfo = () => UserProfileManager.Hub?.gameInfo;

    public void showPopup(RavidoStreamResponse stream, Action<RavidoStreamResponse, string, string>? callback)
    {
        streamResponse = stream;
        editConfirmCB = callback;
        if (titleTF.Alive()) titleTF!.text = stream.streamTitle ?? "";
        if (descTF.Alive()) descTF!.text = stream.streamDesc ?? "";
        gameObject.SetActive(true);
        txt_valueChanged();
        if (saveBtn.Alive()) saveBtn!.isEnabled = false;
    }

    private string Title => titleTF.Alive() ? titleTF!.text : "";
    private string Desc => descTF.Alive() ? descTF!.text : "";

    /// <summary>Counters only: the platform's limits are shown, not enforced here.</summary>
    public void txt_valueChanged()
    {
        var info = gameInfo();
        if (titleLengthTF.Alive()) titleLengthTF!.text = string.Format("{0}/{1}", Title.Length, info?.streamTitleLength);
        if (descLengthTF.Alive()) descLengthTF!.text = string.Format("{0}/{1}", Desc.Length, info?.streamDescriptionLength);
    }

    public void txt_changed()
    {
        txt_valueChanged();
        if (saveBtn.Alive()) saveBtn!.isEnabled = CanSave(Title, Desc, streamResponse);
    }

    /// <summary>Both texts present once trimmed, and at least one of them new.</summary>
    public static bool CanSave(string title, string desc, RavidoStreamResponse? stream)
    {
        var t = title.Trim();
        var d = desc.Trim();
        if (t.Length == 0 || d.Length == 0) return false;
        return t != (stream?.streamTitle ?? "") || d != (stream?.streamDesc ?? "");
    }

    public void btn_confirmEdit()
    {
        // The same rule as the save button's: nothing blank or unchanged goes to the platform.
        if (!CanSave(Title, Desc, streamResponse)) return;
        if (streamResponse != null) editConfirmCB?.Invoke(streamResponse, Title.Trim(), Desc.Trim());
        gameObject.SetActive(false);
    }

    public void btn_cancel() => gameObject.SetActive(false);
}
