using Arcshot.Engine;
using Arcshot.Engine.UI;

/// <summary>
/// A hint popup that lifts one object of the round screen (the aiming meters, the twist button) above
/// the darkened background while it is open, and puts it back under its old parent on close.
/// </summary>
public sealed class OnboardingPopup : Popup
{
    public Button? closeButton;
    public event Action? OnClickCloseButton;
    public Transform? _visibleObjectParent;
    public GameObject? _visibleObject;

    /// <summary>Moves <paramref name="obj"/> under the popup, keeping its placement in the world.</summary>
    public void SetParentToObjectNew(GameObject? obj)
    {
        if (obj is null) return;
        _visibleObject = obj;
        _visibleObjectParent = obj.Transform.Parent;
        obj.Transform.SetParent(Transform, true);
    }

    /// <summary>Moves <paramref name="obj"/> back under its old parent as the last child, keeping its placement in the world.</summary>
    public void SetParentToObjectOld(GameObject obj)
    {
        obj.Transform.SetParent(_visibleObjectParent.Alive() ? _visibleObjectParent : null, true);
        obj.Transform.SetAsLastSibling();
    }

    // Its handlers, made with the popup (in the frame that builds it): opening and closing it make no garbage.
    [NonSerialized] Action? closeClickedHandler;

    protected override void Awake()
    {
        closeClickedHandler = CloseClicked;
    }

    protected override void Start()
    {
        if (closeButton is not null) closeButton.OnClick += closeClickedHandler;
    }

    protected override void OnDestroy()
    {
        if (closeButton is not null) closeButton.OnClick -= closeClickedHandler;
    }

    void CloseClicked()
    {
        OnClickCloseButton?.Invoke();
        if (_visibleObject.Alive()) SetParentToObjectOld(_visibleObject);
        Close();
    }
}
