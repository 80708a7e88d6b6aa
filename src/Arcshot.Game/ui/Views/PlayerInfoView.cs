using System.Globalization;
using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Tweening;
using Arcshot.Engine.UI;
using Model;
using Script.Utils;

namespace Script.UI;

/// <summary>
/// The header: coins, experience and the energy gauge. It shows what its callers set, and refreshes
/// from the store when it is shown again; it does not listen to the store. Energy below zero is
/// explained on a line of the header.
/// </summary>
public sealed class PlayerInfoView : Behaviour, IVisibility
{
    public UIText? coin;
    public UIText? experience;
    public EnergyView? energy;
    /// <summary>The line that explains energy below zero, beside or under the chips; hidden otherwise.</summary>
    public UIText? energyNote;

    /// <summary>
    /// Energy goes below zero only by the rule of time away, when the clock was ahead at the last visit:
    /// the time counted from then is negative.
    /// </summary>
    public static string EnergyBelowZeroNote(int energy) =>
        "Energy " + energy.ToString("N0", CultureInfo.CurrentCulture) +
        ": your clock was ahead when you last played. Time away earns it back from your next start.";

    // Read when the scene's objects have all been made, so that the energy recovered at the scene's
    // creation is the one shown.
    protected override void Start()
    {
        energy?.Init(PlayerData.Energy, 0, PlayerData.EnergyMax);
        SetCoin(PlayerData.Money, null);
        SetExperience(PlayerData.Experience, null);
        ShowEnergyNote(PlayerData.Energy);
    }

    public void SetCoin(int value, Action? callback) => Animate(coin, value, callback);

    public void SetExperience(int value, Action? callback) => Animate(experience, value, callback);

    public void SetEnergy(int value, Action? callback)
    {
        ShowEnergyNote(value);
        if (energy is not null) energy.SetValue(value, callback);
        else callback?.Invoke();
    }

    void ShowEnergyNote(int value)
    {
        if (energyNote is null) return;
        bool below = value < 0;
        if (below) energyNote.Text = EnergyBelowZeroNote(value);
        if (energyNote.GameObject.ActiveSelf != below) energyNote.GameObject.SetActive(below);
        if (below) PlaceEnergyNote();
    }

    [NonSerialized] int notePlacement; // 0 not placed yet, 1 beside the chips, 2 under them

    protected override void Update()
    {
        if (energyNote is not null && energyNote.GameObject.ActiveSelf) PlaceEnergyNote();
    }

    // Beside the chips on a wide screen; under them on a narrow one, where the home popup sits lower.
    void PlaceEnergyNote()
    {
        var (width, height) = Engine.Current.Platform.ScreenSize;
        int placement = width >= height ? 1 : 2;
        if (placement == notePlacement || energyNote!.Transform is not RectTransform rect) return;
        notePlacement = placement;
        if (placement == 1)
            rect.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(646, 0), new Vector2(600, 64));
        else
            rect.Set(Vector2.Zero, Vector2.Zero, new Vector2(0, 1), new Vector2(4, -8), new Vector2(636, 84));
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
