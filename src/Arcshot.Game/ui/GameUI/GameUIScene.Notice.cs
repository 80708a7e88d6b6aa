using System.Collections;
using System.Runtime.CompilerServices;
using Arcshot.Engine;
using Arcshot.Engine.Storage;
using Arcshot.Engine.Tweening;
using Arcshot.Engine.UI;

// A one-time notice on screen: the settings store could not be read at start and was set aside, so
// the game runs from the defaults. Said once per store, however often the game scene is made.
public sealed partial class GameUIScene
{
    public const float NoticeSeconds = 8f;

    /// <summary>The notice banner (hidden until needed) and its text.</summary>
    public CanvasGroup? notice;
    public UIText? noticeText;
    /// <summary>Dismisses the banner at once.</summary>
    public Button? noticeClose;

    static readonly ConditionalWeakTable<ISettingsStore, object> toldStores = new();

    /// <summary>What the player is told when the store was set aside; none when it opened cleanly.</summary>
    public static string? SetAsideNotice(ISettingsStore store) => store is SqliteSettingsStore { RecoveryMessage: not null } s
        ? "Your saved progress could not be read, so the game starts fresh. The unreadable file was kept as "
          + (s.CorruptCopyPath ?? "a copy beside it") + "."
        : null;

    void TellOfSetAsideStore()
    {
        if (notice is null) return;
        notice.GameObject.SetActive(false);
        var store = Engine.Current.Store;
        if (SetAsideNotice(store) is not { } text || toldStores.TryGetValue(store, out _)) return;
        toldStores.Add(store, text);
        Engine.Current.Log.Warning("GameUIScene >> TellOfSetAsideStore [shown on screen]");
        if (noticeText is not null) noticeText.Text = text;
        if (noticeClose is not null) noticeClose.OnClick += HideNotice;
        notice.GameObject.SetActive(true);
        notice.Alpha = 1f;
        StartRoutine(NoticeLife());
    }

    IEnumerator NoticeLife()
    {
        yield return new WaitForSecondsRealtime(NoticeSeconds);
        HideNotice();
    }

    void HideNotice()
    {
        if (notice is null || !notice.GameObject.ActiveSelf) return;
        if (noticeClose is not null) noticeClose.OnClick -= HideNotice;
        Tween.Kill(notice);
        notice.TweenFade(0f, 0.3f).OnComplete(() => notice.GameObject.SetActive(false));
    }
}
