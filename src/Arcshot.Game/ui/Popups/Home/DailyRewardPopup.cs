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

    protected override void Start()
    {
        if (openButton is not null) openButton.OnClick += Open;
    }

    protected override void OnDestroy()
    {
        if (openButton is not null) openButton.OnClick -= Open;
    }

    void Open()
    {
        SoundManager.Instance?.PlayButton();
        OnOpenReward?.Invoke();
        Close();
    }
}
