using System.Collections;
using Arcshot.Engine;
using Arcshot.Engine.Platform;
using Script.UI;

namespace Script.Scene.Boot;

/// <summary>
/// The boot view: a loading bar with changing titles and the menu music; after one second it loads
/// the game scene in its place, the bar following the real progress.
/// </summary>
public sealed class BootScene : Behaviour
{
    public const string GameSceneName = "SampleScene";
    static readonly WaitForSeconds OneSecond = new(1f);

    public ProgressBarView? progressBarView;
    public string[] progressBarTitles = Array.Empty<string>();

    /// <summary>When the delayed load began loading the game scene (game time), for the start-up checks.</summary>
    public SceneLoadOperation? Loading { get; private set; }

    protected override void Start()
    {
        Application.TargetFrameRate = 60;
        progressBarTitles = new[] { "Pumping up the balls...", "Hang up the nets...", "Draw the markup..." };
        if (progressBarView is not null)
        {
            progressBarView.ValueToString = ProgressValueToString;
            progressBarView._minValue = 0;
            progressBarView._maxValue = 1;
            progressBarView.SetValue(0, null);
        }
        StartRoutine(DelayedLoad());
        StartRoutine(BuildFirstPopups());
        MusicManager.Instance?.PlayMenu();
    }

    // The popups the game scene opens first, built while the boot view waits its second (one a
    // frame, the view standing still), so the switch to the game scene does not also build them.
    // Then the ones whose first opening would otherwise build them in the middle of play, in a frame
    // already busy with the popup's objects: a training's result and the tournament's popups.
    static readonly PopupType[] FirstPopups =
    [
        PopupType.StartScreen, PopupType.UserGreetingPopup, PopupType.DailyRewardPopup,
        PopupType.SoloResultPopup, PopupType.AllTournamentsPopup, PopupType.TournamentTreePopup, PopupType.LoadingRoundPopup,
        PopupType.ResultMultiPlayer, PopupType.BattleResultTournamentMultiGamePopup, PopupType.TournamentResultPopup,
    ];

    IEnumerator BuildFirstPopups()
    {
        foreach (var type in FirstPopups)
        {
            yield return null;
            var library = Engine.Current.Resources;
            var path = BaseScene.PopupFolder + type;
            if (library.HasTemplate(path)) library.LoadTemplate(path); // absent where only the boot view is installed (tests)
        }
    }

    IEnumerator DelayedLoad()
    {
        yield return OneSecond;
        Loading = SceneManager.LoadSceneAsync(GameSceneName);
        while (!Loading.IsDone)
        {
            progressBarView?.SetValue(Loading.Progress, null);
            yield return null;
        }
    }

    /// <summary>The title for a progress value: the range is cut into as many equal bands as there are titles.</summary>
    public string ProgressValueToString(float value)
    {
        int n = progressBarTitles.Length;
        if (n == 0) return "";
        for (int i = 0; i < n; i++)
            if (value < (float)(i + 1) / n) return progressBarTitles[i];
        return progressBarTitles[n - 1];
    }
}
