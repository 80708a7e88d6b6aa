using Model;
using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Input;
using Arcshot.Engine.UI;
using Image = Arcshot.Engine.UI.Image;

namespace Script.UI.CustomButton;

/// <summary>
/// The slow-motion spin control, offered for a few seconds of game time after a poorly rated throw.
/// Holding it slows time to a twentieth (physics keeping its steps per real second); letting go
/// restores time and hands the drag vector, from the control's centre in half-screen units, to
/// <see cref="OnTwistUp"/>. The only code that changes the engine's time scale.
/// <para>
/// A hold ends exactly once, and every ending restores time. Let go — released on or off the
/// control, by the keyboard or the gamepad, or held until the offer runs out or the round switches
/// the control off — it raises <see cref="OnTwistUp"/> with the vector. Cut short — the screen
/// hidden (a pause), the window losing focus, the control going away — it raises
/// <see cref="OnTwistCut"/> instead: the player never let go, so nothing is twisted. The offer runs
/// out by the game clock, so hiding and showing the screen (a pause) neither stops nor extends it.
/// On the desktop T or the gamepad's right shoulder hold the control too; while held so, the arrow
/// keys, the d-pad or the left stick move a virtual pointer that gives the vector a drag would.
/// </para>
/// </summary>
public sealed class TwistButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The fixed physics step at a time scale of 1.</summary>
    public const float NormalFixedStep = 0.02f;
    /// <summary>How fast the virtual pointer moves at full deflection: half-screens per real second.</summary>
    public const float VirtualPointerSpeed = 1.2f;
    const float StickDeadZone = 0.2f;
    const int MaxPendingOffers = 8;

    public float timeActive = 3f;
    public Image? backgroundImage;
    public UIText? textButton;
    /// <summary>Optional: a radial fill that drains as the offer runs out.</summary>
    public Image? offerClock;
    /// <summary>Optional: how to hold it from the keyboard; shown and hidden with the label.</summary>
    public UIText? hintText;
    /// <summary>Optional: dots laid evenly from the control's centre to the aim marker while held.</summary>
    public RectTransform[] aimTrail = [];
    /// <summary>Optional: shows where the virtual pointer or the drag points while the control is held.</summary>
    public RectTransform? aimMarker;
    public float slowdownFactor = 0.05f;
    public float halfScreenWidth;
    public float halfScreenHeight;
    // Normal time until creation says otherwise, so that restoring never freezes the game.
    public float oldTimeScale = 1f;
    public float oldFixedDeltaTime = NormalFixedStep;
    bool enable;
    public Vector2 screenPosition;

    enum Hold { None, Pointer, Keyboard, Gamepad }
    Hold hold;
    Vector2 virtualPointer;
    // Game times at which the offers made since the control was last switched off run out.
    double[] offerEnds = new double[MaxPendingOffers];
    int offerCount;

    /// <summary>Raised when a hold ends, with the twist vector.</summary>
    public event Action<float, float>? OnTwistUp;
    /// <summary>Raised when the control is pressed (time is already slowed).</summary>
    public event Action? OnTwistDown;
    /// <summary>Raised when a hold is cut short without a release (time is already restored); it hands over no vector.</summary>
    public event Action? OnTwistCut;

    /// <summary>
    /// Whether the control is offered. Setting true shows it and starts a three-second offer; setting
    /// false only hides its object. (Hides the component switch of the same name on purpose.)
    /// </summary>
    public new bool Enabled
    {
        get => enable;
        set
        {
            enable = value;
            if (!value)
            {
                // Switched off, the control's offers end with it.
                offerCount = 0;
                GameObject.SetActive(false);
                return;
            }
            while (OfferRanOut()) { }
            StartOffer();
            GameObject.SetActive(true);
            Visible(true);
        }
    }

    /// <summary>True while the control is held down.</summary>
    public bool IsHeld => hold != Hold.None;

    /// <summary>The drag vector the control would give now, from the current pointer.</summary>
    public Vector2 TwistVector => VectorTo(CurrentPointer);

    Vector2 CurrentPointer => hold is Hold.Keyboard or Hold.Gamepad ? virtualPointer : Controls.PointerPosition;

    protected override void Awake()
    {
        offerEnds = new double[MaxPendingOffers];
        offerCount = 0;
        hold = Hold.None;
        slowdownFactor = 0.05f;
        timeActive = 3f;
        RefreshScreen();
        SaveNormalTime();
    }

    /// <summary>
    /// Remembers the time that releases restore. Taken at creation, which the round screen's
    /// arrangement puts before any round starts; should time be slowed by another control's hold
    /// just then, that control's normal time is taken, and a stopped clock is never taken for normal.
    /// </summary>
    void SaveNormalTime()
    {
        var time = Engine.Current.Time;
        float scale = time.TimeScale, step = time.FixedDeltaTime;
        foreach (var other in Engine.Current.FindObjectsOfType<TwistButton>())
            if (other != this && other.IsHeld) { scale = other.oldTimeScale; step = other.oldFixedDeltaTime; }
        if (scale > 0f)
        {
            oldTimeScale = scale;
            oldFixedDeltaTime = step;
        }
    }

    protected override void Start() => RefreshScreen();

    /// <summary>Half the window's size (whole pixels) and the control's place on it, as they are now.</summary>
    void RefreshScreen()
    {
        var (w, h) = Engine.Current.Platform.ScreenSize;
        halfScreenWidth = w / 2;
        halfScreenHeight = h / 2;
        // A resize relays the canvas at the end of the frame; bring it up to date before reading.
        GameObject.GetComponentInParent<Canvas>()?.Refresh();
        var p = Transform.Position;
        screenPosition = new Vector2(p.X, p.Y);
    }

    Vector2 VectorTo(Vector2 pointer)
    {
        RefreshScreen();
        return new Vector2((pointer.X - screenPosition.X) / halfScreenWidth, (pointer.Y - screenPosition.Y) / halfScreenHeight);
    }

    /// <summary>Restores time, ends a hold in progress and switches the control's object off. <see cref="Enabled"/> keeps its value.</summary>
    public void Disable()
    {
        offerCount = 0;
        RestoreTime();
        EndHold(CurrentPointer);
        GameObject.SetActive(false);
    }

    /// <summary>Shows or hides the control's picture and label; the object stays active and keeps its hold.</summary>
    public void Visible(bool isVisible)
    {
        if (backgroundImage is not null) backgroundImage.Enabled = isVisible;
        if (textButton is not null) textButton.Enabled = isVisible;
        if (offerClock is not null) offerClock.Enabled = isVisible;
        if (hintText is not null) hintText.Enabled = isVisible;
    }

    /// <summary>Whether the control can be pressed: offered, shown, and not held already.</summary>
    bool Pressable => GameObject.ActiveInHierarchy && hold == Hold.None && (backgroundImage is null || backgroundImage.Enabled);

    public void OnPointerDown(PointerEventData data)
    {
        if (Pressable) Press(Hold.Pointer);
    }

    public void OnPointerUp(PointerEventData data)
    {
        if (hold == Hold.Pointer) Release(data.Position);
    }

    void Press(Hold by)
    {
        hold = by;
        RefreshScreen();
        virtualPointer = screenPosition;
        Engine.Current.Time.TimeScale = slowdownFactor;
        Engine.Current.Time.FixedDeltaTime = slowdownFactor * NormalFixedStep;
        Visible(false);
        PlaceMarker();
        OnTwistDown?.Invoke();
    }

    void Release(Vector2 at)
    {
        RestoreTime();
        EndHold(at);
    }

    void RestoreTime()
    {
        Engine.Current.Time.TimeScale = oldTimeScale;
        Engine.Current.Time.FixedDeltaTime = oldFixedDeltaTime;
    }

    /// <summary>Ends a hold in progress, once: the listeners hear the vector at <paramref name="pointer"/>.</summary>
    void EndHold(Vector2 pointer)
    {
        if (hold == Hold.None) return;
        var v = VectorTo(pointer);
        hold = Hold.None;
        ShowAim(false);
        OnTwistUp?.Invoke(v.X, v.Y);
    }

    /// <summary>
    /// Cuts a hold in progress short (a pause, a focus loss, the control going away): time is
    /// restored and the listeners hear <see cref="OnTwistCut"/>, not a release.
    /// </summary>
    public void CutHold()
    {
        if (hold == Hold.None) return;
        RestoreTime();
        hold = Hold.None;
        ShowAim(false);
        OnTwistCut?.Invoke();
    }

    void StartOffer()
    {
        double ends = Engine.Current.Time.TimeAsDouble + timeActive;
        if (offerCount == offerEnds.Length) Array.Copy(offerEnds, 1, offerEnds, 0, --offerCount);
        offerEnds[offerCount++] = ends;
    }

    /// <summary>Each offer switches the control off when its own time is up.</summary>
    bool OfferRanOut()
    {
        double now = Engine.Current.Time.TimeAsDouble;
        for (int i = 0; i < offerCount; i++)
            if (now >= offerEnds[i] - 1e-6)
            {
                Array.Copy(offerEnds, i + 1, offerEnds, i, offerCount - i - 1);
                offerCount--;
                return true;
            }
        return false;
    }

    protected override void OnEnable()
    {
        // Shown again after a pause that outlasted the offer: it is over.
        if (offerCount > 0 && OfferRanOut()) Disable();
    }

    protected override void OnDisable() => CutHold();

    protected override void OnApplicationFocus(bool hasFocus)
    {
        // The release may never come to an unfocused window.
        if (!hasFocus) CutHold();
    }

    protected override void OnDestroy() => CutHold();

    protected override void Update()
    {
        if (offerCount > 0 && OfferRanOut())
        {
            Disable();
            return;
        }
        switch (hold)
        {
            case Hold.None:
                if (!Pressable) break;
                if (Controls.GetKeyDown(ControlBindings.KeyOf(GameAction.Twist))) Press(Hold.Keyboard);
                else if (Controls.GetButtonDown(ControlBindings.ButtonOf(GameAction.Twist))) Press(Hold.Gamepad);
                break;
            case Hold.Keyboard when !Controls.GetKey(ControlBindings.KeyOf(GameAction.Twist)):
            case Hold.Gamepad when !Controls.GetButton(ControlBindings.ButtonOf(GameAction.Twist)):
                Release(virtualPointer);
                break;
            case Hold.Keyboard:
            case Hold.Gamepad:
                MoveVirtualPointer();
                break;
        }
    }

    protected override void LateUpdate()
    {
        if (hold != Hold.None) PlaceMarker();
        if (offerClock is not null && offerCount > 0 && timeActive > 0f)
            offerClock.FillAmount = (float)((offerEnds[offerCount - 1] - Engine.Current.Time.TimeAsDouble) / timeActive);
    }

    void MoveVirtualPointer()
    {
        var d = Vector2.Zero;
        if (Controls.GetKey(Key.Left) || Controls.GetButton(GamepadButton.DPadLeft)) d.X -= 1;
        if (Controls.GetKey(Key.Right) || Controls.GetButton(GamepadButton.DPadRight)) d.X += 1;
        if (Controls.GetKey(Key.Down) || Controls.GetButton(GamepadButton.DPadDown)) d.Y -= 1;
        if (Controls.GetKey(Key.Up) || Controls.GetButton(GamepadButton.DPadUp)) d.Y += 1;
        var stick = new Vector2(Controls.GetAxis(GamepadAxis.LeftX), Controls.GetAxis(GamepadAxis.LeftY));
        if (stick.Length() > StickDeadZone) d += stick;
        if (d.X is > 1 or < -1) d.X = MathF.Sign(d.X);
        if (d.Y is > 1 or < -1) d.Y = MathF.Sign(d.Y);
        if (d == Vector2.Zero) return;
        // Real time: game time crawls while the control is held.
        float dt = Engine.Current.Time.UnscaledDeltaTime * VirtualPointerSpeed;
        var (w, h) = Engine.Current.Platform.ScreenSize;
        virtualPointer = Vector2.Clamp(virtualPointer + d * new Vector2(halfScreenWidth, halfScreenHeight) * dt, Vector2.Zero, new Vector2(w, h));
    }

    /// <summary>Puts the aim marker where the drag points, in the control's own canvas units.</summary>
    void PlaceMarker()
    {
        ShowAim(true);
        float scale = Transform.LossyScale.X;
        var offset = scale > 0f ? (CurrentPointer - screenPosition) / scale : Vector2.Zero;
        if (aimMarker is not null) aimMarker.AnchoredPosition = offset;
        for (int i = 0; i < aimTrail.Length; i++) aimTrail[i].AnchoredPosition = offset * ((i + 1f) / (aimTrail.Length + 1));
    }

    void ShowAim(bool show)
    {
        if (aimMarker is not null && aimMarker.GameObject.ActiveSelf != show) aimMarker.GameObject.SetActive(show);
        foreach (var dot in aimTrail)
            if (dot.GameObject.ActiveSelf != show) dot.GameObject.SetActive(show);
    }
}
