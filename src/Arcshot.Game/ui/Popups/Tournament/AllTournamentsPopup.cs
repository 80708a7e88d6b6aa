using Script.SObject;
using Arcshot.Engine;
using Arcshot.Engine.UI;
using Script.Utils;

/// <summary>
/// The tournament list: one entry per tournament with its price, energy and field, each with its own
/// play button, usable when the player can pay the price and the energy and has unlocked the
/// tournament's highest ball; and the back button.
/// </summary>
public sealed class AllTournamentsPopup : Popup
{
    /// <summary>The entry template, one instance per tournament under <see cref="contentParent"/>.</summary>
    public GameObject? itemTemplate;
    public RectTransform? contentParent;
    /// <summary>Vertical distance between two entries.</summary>
    public float itemStep = 76f;
    public Button? backButton;

    public event Action<TournamentConfig>? OnPlay;
    public event Action? OnBack;

    [NonSerialized] List<TournamentItemView>? items;

    public IReadOnlyList<TournamentItemView> Items => items ??= new();

    public void Init(TournamentConfig[] tournamentConfigs, int money, int currentOpenBall, int energy, BallConfig[] ballConfigs)
    {
        if (itemTemplate is null || contentParent is null) return;
        for (int i = 0; i < tournamentConfigs.Length; i++)
        {
            var item = EngineObject.Instantiate(itemTemplate, contentParent).GetComponent<TournamentItemView>()!;
            item.GameObject.SetActive(true);
            ((RectTransform)item.Transform).AnchoredPosition = new System.Numerics.Vector2(0, -i * itemStep);
            item.config = tournamentConfigs[i];
            item.Init(money, currentOpenBall, energy, ballConfigs);
            item.OnPlay += Play;
            (items ??= new()).Add(item);
        }
    }

    protected override void Start()
    {
        if (backButton is not null) backButton.OnClick += Back;
    }

    protected override void OnDestroy()
    {
        if (backButton is not null) backButton.OnClick -= Back;
        if (items is not null) foreach (var item in items) item.OnPlay -= Play;
    }

    void Play(TournamentConfig config)
    {
        OnPlay?.Invoke(config);
        Close();
    }

    void Back()
    {
        SoundManager.Instance?.PlayButton();
        OnBack?.Invoke();
        Close();
    }
}

/// <summary>One tournament of the list: name, price ("FREE" at none), energy, number of players and its play button.</summary>
public sealed class TournamentItemView : Behaviour
{
    public const string Free = "FREE";

    public TournamentConfig? config;
    public UIText? title;
    public UIText? priceValue;
    public UIText? energyValue;
    public UIText? countPlayerValue;
    public Button? playButton;

    public event Action<TournamentConfig>? OnPlay;

    /// <summary>Whether the player can enter the tournament now.</summary>
    public bool AvailableTournament { get; private set; }

    public void Init(int money, int currentOpenBall, int energy, BallConfig[] ballConfigs)
    {
        if (config is null) return;
        if (title is not null) title.Text = config.Name;
        if (priceValue is not null) priceValue.Text = config.Price <= 0 ? Free : StringUtils.FormatterCounterByRange(config.Price);
        if (energyValue is not null) energyValue.Text = config.EnergyValue.ToString("N0");
        if (countPlayerValue is not null) countPlayerValue.Text = config.CountPlayer.ToString("N0");
        AvailableTournament = config.Price <= money && config.EnergyValue <= energy && currentOpenBall >= MaxBallNum(config, ballConfigs);
        if (playButton is not null) playButton.Interactable = AvailableTournament;
    }

    /// <summary>The rank of the highest ball the tournament's points use; −1 for none.</summary>
    public static int MaxBallNum(TournamentConfig config, BallConfig[] ballConfigs)
    {
        int max = -1;
        foreach (var point in config.PointConfigs)
            foreach (var ball in point.balls)
            {
                int i = Array.IndexOf(ballConfigs, ball);
                if (i < 0) i = Array.FindIndex(ballConfigs, b => b.Name == ball.Name);
                max = Math.Max(max, i);
            }
        return max;
    }

    protected override void Start()
    {
        if (playButton is not null) playButton.OnClick += Play;
    }

    protected override void OnDestroy()
    {
        if (playButton is not null) playButton.OnClick -= Play;
    }

    void Play()
    {
        if (config is null) return;
        SoundManager.Instance?.PlayButton();
        OnPlay?.Invoke(config);
    }
}
