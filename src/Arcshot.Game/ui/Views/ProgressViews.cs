using System.Globalization;
using Arcshot.Engine;
using Arcshot.Engine.Tweening;
using Arcshot.Engine.UI;

namespace Script.UI;

/// <summary>A value between a minimum and a maximum, shown by a subclass.</summary>
public abstract class AProgressView : Behaviour
{
    public float _maxValue;
    public float _minValue;
    public float _value;

    public virtual void Init(float value, float minValue, float maxValue)
    {
        _maxValue = maxValue;
        _minValue = minValue;
        SetValue(value, null);
    }

    public abstract void UpdateView(Action? callback);

    /// <summary>The value last set, before it was brought within the range.</summary>
    [NonSerialized] protected float _unclampedValue;

    public void SetValue(float value, Action? callback)
    {
        _unclampedValue = value;
        _value = Math.Clamp(value, _minValue, Math.Max(_minValue, _maxValue));
        UpdateView(callback);
    }

    public float GetValue() => _value;

    /// <summary>value / max, or full when there is nothing to gather (a maximum of 0).</summary>
    protected static float Fraction(float value, float max) => max > 0f ? value / max : 1f;
}

/// <summary>The loading bar: a fill and a text, set at once.</summary>
public sealed class ProgressBarView : AProgressView
{
    public Image? fillArea;
    public UIText? textValue;
    /// <summary>Turns the value into the bar's text; "value/max" when not set.</summary>
    public Func<float, string>? ValueToString;

    public void Init(float value, float maxValue)
    {
        _maxValue = maxValue;
        _minValue = 0;
        SetValue(value, null);
    }

    public override void UpdateView(Action? callback)
    {
        bool show = _maxValue > float.Epsilon;
        GameObject.SetActive(show);
        if (!show) return;
        if (fillArea is not null) fillArea.FillAmount = _value / _maxValue;
        if (textValue is not null)
            textValue.Text = ValueToString is { } f ? f(_value) : string.Format(CultureInfo.CurrentCulture, "{0}/{1}", _value, _maxValue);
    }
}

/// <summary>Progress towards the next ball: the fill glides in 2 s, the percentage in 1 s.</summary>
public sealed class BallProgressView : AProgressView
{
    public Image? icon;
    public UIText? valueText;

    public void Init(float value, float maxValue)
    {
        _maxValue = maxValue;
        float f = Fraction(value, maxValue);
        if (icon is not null) icon.FillAmount = f;
        if (valueText is not null) valueText.Text = f.ToString("P0", CultureInfo.CurrentCulture);
    }

    public override void UpdateView(Action? callback)
    {
        float f = Fraction(_value, _maxValue);
        if (icon is not null) icon.TweenFill(f, 2f).OnComplete(callback);
        else callback?.Invoke();
        if (valueText is not null) valueText.TweenText(f.ToString("P0", CultureInfo.CurrentCulture), 1f).OnComplete(callback);
        else callback?.Invoke();
    }
}

/// <summary>
/// The energy gauge: the fill at once, the number counted in 1 s. The fill stays within the gauge; the
/// number is the energy as it is, below zero or above the cap included.
/// </summary>
public sealed class EnergyView : AProgressView
{
    public Image? icon;
    public UIText? valueText;
    public float _delta;

    public override void Init(float value, float minValue, float maxValue)
    {
        _maxValue = maxValue;
        _minValue = minValue;
        _delta = Math.Abs(maxValue - minValue);
        SetValue(value, null);
    }

    public override void UpdateView(Action? callback)
    {
        if (icon is not null) icon.FillAmount = _delta > 0 ? (_value - _minValue) / _delta : 1f;
        var text = ((long)MathF.Round(_unclampedValue)).ToString("N0", CultureInfo.CurrentCulture);
        if (valueText is not null) valueText.TweenText(text, 1f).OnComplete(callback);
        else callback?.Invoke();
    }
}
