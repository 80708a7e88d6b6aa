using Arcshot.Engine.Hosting;
using Arcshot.Engine.Input;
using Script.Round;
using Script.UI;
using Script.Utils;

namespace Arcshot.Balance;

/// <summary>One throw of the bot: where it stood, its rating, whether it scored.</summary>
public struct Throw
{
    public string Spot;
    public string Rating;
    public float Accuracy, Power;
    public bool Goal;
}

/// <summary>
/// Works the main button as a player does, reading the meters on the round screen: when the
/// accuracy meter runs it picks an aim around the ideal by its skill, presses when the needle
/// reaches it (the frame it gets there or crosses it), then releases when the power ring reaches the
/// power it picked. Never takes the twist. Called once before every frame.
/// </summary>
public sealed class MeterBot
{
    /// <summary>The meters' reach: aims are kept inside it so that the needle can get there.</summary>
    const float MaxAccuracy = 0.9f, MaxPower = 0.45f;
    /// <summary>A needle that has not reached its aim after this many frames is taken where it is.</summary>
    const int PatienceFrames = 600;

    readonly HeadlessHost host;
    readonly RoundUIController ui;
    readonly Skill skill;
    readonly Draw draw;
    enum Phase { Idle, Accuracy, Power }
    Phase phase;
    float aimA, aimP, previous;
    int frames;
    bool hasPrevious;

    public MeterBot(HeadlessHost host, RoundUIController ui, Skill skill, Draw draw)
    {
        this.host = host;
        this.ui = ui;
        this.skill = skill;
        this.draw = draw;
    }

    ScaleRadiusAccuracy Accuracy => (ScaleRadiusAccuracy)ui.ScaleView!.Accuracy!;
    ScaleRadiusPower Power => (ScaleRadiusPower)ui.ScaleView!.Power!;
    float AccuracyReading => (Accuracy.center - Accuracy.arrow!.EulerAngles.Z) / Accuracy.sizeLeg;
    float PowerReading => 0.5f - Power.arrow!.FillAmount;

    /// <summary>The aim drawn for a throw: around the ideal by the skill, inside the meters' reach.</summary>
    public static (float Accuracy, float Power) Aim(Skill skill, Draw draw) =>
        (Math.Clamp(Skill.IdealAccuracy + (float)draw.Normal() * skill.AccuracySpread, -MaxAccuracy, MaxAccuracy),
         Math.Clamp(Skill.IdealPower + (float)draw.Normal() * skill.PowerSpread, -MaxPower, MaxPower));

    /// <summary>Lets go of anything held (a round ended under the bot's hand).</summary>
    public void Reset()
    {
        if (phase != Phase.Idle) host.Input.ReleaseKey(Key.Space);
        phase = Phase.Idle;
    }

    /// <param name="canAim">The player's shooter aims, its meter runs and nothing covers the screen.</param>
    public void BeforeFrame(bool canAim)
    {
        switch (phase)
        {
            case Phase.Idle:
                if (!canAim) return;
                (aimA, aimP) = Aim(skill, draw);
                phase = Phase.Accuracy;
                Start(AccuracyReading);
                return;
            case Phase.Accuracy:
                if (!Accuracy.IsActive) { phase = Phase.Idle; return; }
                if (Reached(AccuracyReading, aimA))
                {
                    host.Input.PressKey(Key.Space);
                    phase = Phase.Power;
                    hasPrevious = false;
                    frames = 0;
                }
                return;
            case Phase.Power:
                if (!Power.IsActive)
                {
                    // Not started yet after the press (it starts in the frame that reads it), or gone with the round.
                    if (++frames > 5) { host.Input.ReleaseKey(Key.Space); phase = Phase.Idle; }
                    return;
                }
                if (!hasPrevious) { Start(PowerReading); return; }
                if (Reached(PowerReading, aimP))
                {
                    host.Input.ReleaseKey(Key.Space);
                    phase = Phase.Idle;
                }
                return;
        }
    }

    void Start(float reading)
    {
        previous = reading;
        hasPrevious = true;
        frames = 0;
    }

    // Stops on the frame nearest the aim: a player anticipates the needle rather than reacting after it passed.
    bool Reached(float reading, float aim)
    {
        float step = reading - previous;
        bool crossed = (previous - aim) * (reading - aim) <= 0f;
        bool nextCrosses = (reading - aim) * (reading + step - aim) <= 0f && MathF.Abs(reading - aim) <= MathF.Abs(reading + step - aim);
        previous = reading;
        return crossed || nextCrosses || ++frames > PatienceFrames;
    }

    /// <summary>The rating the game gives a throw with these meter values.</summary>
    public static string Rate(float accuracy, float power) => ScaleInterpreter.Interpretation(accuracy, power);
}
