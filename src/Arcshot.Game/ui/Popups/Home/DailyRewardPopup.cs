using Arcshot.Engine.UI;
using Script.Utils;

/// <summary>The daily reward: its coins and the open button that claims them.</summary>
public sealed class DailyRewardPopup : Popup
{
    public UIText? coinValue;
    public Button? openButton;
    public event Action? OnOpenReward;

    /// <summary>300 coins read "+ 300".</summary>
    public void Init(int coin)
    {
        if (coinValue is not null) coinValue.Text = "+ " + StringUtils.FormatterCounterByRange(coin);
    }

    // Its handlers, made with the popup (in the frame that builds it): opening and closing it make no garbage.
    [NonSerialized] Action? openHandler;

    protected override void Awake()
    {
        openHandler = Open;
    }

    protected override void Start()
    {
        if (openButton is not null) openButton.OnClick += openHandler;
    }

    protected override void OnDestroy()
    {
        if (openButton is not null) openButton.OnClick -= openHandler;
    }

    void Open()
    {
        SoundManager.Instance?.PlayButton();
        OnOpenReward?.Invoke();
        Close();
    }
}
