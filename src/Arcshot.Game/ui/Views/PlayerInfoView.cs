using Arcshot.Engine;
using Arcshot.Engine.Tweening;
using Arcshot.Engine.UI;
using Model;
using Script.Utils;

namespace Script.UI;

/// <summary>
/// The header: coins, experience and the energy gauge. It shows what its callers set, and refreshes
/// from the store when it is shown again; it does not listen to the store.
/// </summary>
public sealed class PlayerInfoView : Behaviour, IVisibility
{
    public UIText? coin;
    public UIText? experience;
    public EnergyView? energy;

    protected override void Awake()
    {
        energy?.Init(PlayerData.Energy, 0, PlayerData.EnergyMax);
        SetCoin(PlayerData.Money, null);
        SetExperience(PlayerData.Experience, null);
    }

    public void SetCoin(int value, Action? callback) => Animate(coin, value, callback);

    public void SetExperience(int value, Action? callback) => Animate(experience, value, callback);

    public void SetEnergy(int value, Action? callback)
    {
        if (energy is not null) energy.SetValue(value, callback);
        else callback?.Invoke();
    }

    static void Animate(UIText? text, int value, Action? callback)
    {
        if (text is null) { callback?.Invoke(); return; }
        text.TweenText(StringUtils.FormatterCounterByRange(value), 1f).OnComplete(callback);
    }

    public bool Visibility
    {
        get => GameObject.ActiveSelf;
        set
        {
            GameObject.SetActive(value);
            SetCoin(PlayerData.Money, null);
            SetExperience(PlayerData.Experience, null);
            SetEnergy(PlayerData.Energy, null);
        }
    }
}
