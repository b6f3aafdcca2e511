using RozOvudu.Engine;
using RozOvudu.Foundation;

namespace RozOvudu.Menus;

/// <summary>
/// Tells the player, once, when the save could not be read at start-up: that its last good copy was
/// restored, or that both were damaged and the game started fresh.
/// </summary>
public static class SaveNotice
{
    public static NativeDialog? ShowIfAny()
    {
        var problem = PlayerPrefs.TakeLoadProblem();
        if (problem == null) return null;
        bool restored = problem.Recovery == SaveRecovery.RestoredLastGood;
        Debug.Log($"SaveNotice: {(restored ? "restored the last good save" : "started fresh")} ({problem.Reason})");
        NativeDialog? dialog = null;
        dialog = NativeDialog.Show(
            Localization.Get(restored ? "SaveRestoredTitle" : "SaveLostTitle"),
            Localization.Get(restored ? "SaveRestoredMessage" : "SaveLostMessage"),
            Localization.Get("SaveNoticeOk"),
            () =>
            {
                if (dialog.Alive()) EngineObject.Destroy(dialog!.gameObject);
            });
        BackKey.While(dialog.gameObject, () => EngineObject.Destroy(dialog.gameObject));
        return dialog;
    }
}
