using System.Collections;
using System.Runtime.CompilerServices;
using Arcshot.Engine;
using Arcshot.Engine.Storage;
using Arcshot.Engine.Tweening;
using Arcshot.Engine.UI;

// One-time notices on screen about the saved progress: the store could not be read at start and was
// set aside, some stored values were damaged and were reset, or progress can no longer be saved. Each
// is said once per store, however often the game scene is made; notices due together follow one another.
public sealed partial class GameUIScene
{
    public const float NoticeSeconds = 8f;

    /// <summary>What the player is told once writes stop reaching the disk.</summary>
    public const string CannotSaveNotice =
        "Your progress cannot be saved: the disk is full or cannot be written. You can play on, but what you win from now on is lost when the game closes.";

    /// <summary>The notice banner (hidden until needed) and its text.</summary>
    public CanvasGroup? notice;
    public UIText? noticeText;
    /// <summary>Dismisses the banner at once.</summary>
    public Button? noticeClose;

    static readonly ConditionalWeakTable<ISettingsStore, HashSet<string>> toldStores = new();

    [NonSerialized] Queue<string>? notices;
    [NonSerialized] bool noticeShown;
    [NonSerialized] bool noticeStarted;
    [NonSerialized] bool toldCannotSave;
    [NonSerialized] Routine? noticeLife;

    /// <summary>What the player is told when the store was set aside; none when it opened cleanly.</summary>
    public static string? SetAsideNotice(ISettingsStore store) => store is SqliteSettingsStore { RecoveryMessage: not null } s
        ? "Your saved progress could not be read, so the game starts fresh. The unreadable file was kept as "
          + (s.CorruptCopyPath ?? "a copy beside it") + "."
        : null;

    /// <summary>What the player is told on the shop button, and on the share button: neither is open yet.</summary>
    public const string ShopClosedNotice = "The shop is not open yet. Come back soon!";
    public const string ShareMissingNotice = "Sharing is not available yet.";

    /// <summary>
    /// Shows <paramref name="text"/> on the notice banner, after any notice already showing; a text
    /// already showing or waiting is not queued again (a button pressed twice says it once).
    /// </summary>
    public void ShowNotice(string text)
    {
        if (noticeShown && noticeText?.Text == text) return;
        if (notices is not null && notices.Contains(text)) return;
        (notices ??= new()).Enqueue(text);
        if (noticeStarted && !noticeShown) NextNotice();
    }

    /// <summary>
    /// Shows <paramref name="text"/> on the notice banner unless a notice on <paramref name="topic"/>
    /// was shown for this store before; after any notice already showing.
    /// </summary>
    public void ShowNoticeOnce(string topic, string text)
    {
        var told = toldStores.GetValue(Engine.Current.Store, _ => new HashSet<string>(StringComparer.Ordinal));
        if (!told.Add(topic)) return;
        Engine.Current.Log.Warning("GameUIScene >> ShowNoticeOnce [" + topic + " shown on screen]");
        (notices ??= new()).Enqueue(text);
        if (noticeStarted && !noticeShown) NextNotice();
    }

    void TellOfSetAsideStore()
    {
        if (notice is null) return;
        notice.GameObject.SetActive(false);
        noticeStarted = true;
        if (SetAsideNotice(Engine.Current.Store) is { } text) ShowNoticeOnce("set aside", text);
        if (!noticeShown) NextNotice();
    }

    // Called every frame: reads one property until the store first reports writes that cannot be saved.
    void WatchSaving()
    {
        if (toldCannotSave || Engine.Current.Store.SaveProblem is not { } problem) return;
        toldCannotSave = true;
        Engine.Current.Log.Warning("GameUIScene >> WatchSaving [" + problem + "]");
        ShowNoticeOnce("cannot save", CannotSaveNotice);
    }

    void NextNotice()
    {
        if (notice is null || notices is null || !notices.TryDequeue(out var text)) return;
        noticeShown = true;
        Tween.Kill(notice);
        if (noticeText is not null) noticeText.Text = text;
        if (noticeClose is not null)
        {
            noticeClose.OnClick -= HideNotice;
            noticeClose.OnClick += HideNotice;
        }
        notice.GameObject.SetActive(true);
        notice.Alpha = 1f;
        if (noticeLife is not null) StopRoutine(noticeLife);
        noticeLife = StartRoutine(NoticeLife());
    }

    IEnumerator NoticeLife()
    {
        yield return new WaitForSecondsRealtime(NoticeSeconds);
        noticeLife = null;
        HideNotice();
    }

    void HideNotice()
    {
        if (notice is null || !notice.GameObject.ActiveSelf || !noticeShown) return;
        if (noticeClose is not null) noticeClose.OnClick -= HideNotice;
        if (noticeLife is not null) { StopRoutine(noticeLife); noticeLife = null; }
        Tween.Kill(notice);
        notice.TweenFade(0f, 0.3f).OnComplete(() =>
        {
            notice.GameObject.SetActive(false);
            noticeShown = false;
            NextNotice();
        });
    }
}
