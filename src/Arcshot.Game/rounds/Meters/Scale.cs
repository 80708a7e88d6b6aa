namespace Script.Round;

/// <summary>
/// An aiming meter: a marker that runs back and forth between two limits until it is stopped; the
/// stop position is the meter's value. A meter never advances by itself: its <see cref="ScaleView"/>
/// calls <see cref="UpdateFrame"/> once per frame while it is active.
/// </summary>
public interface Scale
{
    /// <summary>The marker's speed; a new value applies from the next <see cref="Run"/>.</summary>
    float Speed { get; set; }

    /// <summary>Starts the marker at a random position and lets it move.</summary>
    void Run();

    /// <summary>Freezes and hides the marker and returns the meter value.</summary>
    float Stop();

    /// <summary>Whether the meter is switched on (and shown); off also hides the meter's object.</summary>
    bool IsActive { get; set; }

    /// <summary>Advances the marker by one frame.</summary>
    void UpdateFrame();
}

/// <summary>A range of two floats, lower first.</summary>
public record struct Limit(float Min, float Max);
