using System.Collections;
using Arcshot.Engine;
using Arcshot.Engine.Tweening;
using Arcshot.Engine.UI;

/// <summary>
/// A UI screen that hosts popups: it loads a popup's template by type, places the new popup as the
/// last child of <see cref="contextForPopup"/> and grows it in, and keeps a darkened, input-blocking
/// panel under the popups that ask for it. One flag per open popup (last in, first out) says which
/// asked, so closing the top popup puts the panel back under the popup below it, or fades it out.
/// </summary>
public class BaseScene : Behaviour
{
    public const string PopupFolder = "Prefab/Popup/";
    public const float GrowSeconds = 0.3f;
    public const float DarkenAlpha = 0.8f;
    public const float DarkenSeconds = 0.3f;
    public const float LightenSeconds = 0.25f;
    public const float ClearSeconds = 0.2f;

    /// <summary>The darkening panel (authored): a full-screen image with a canvas group, a child of the popup container.</summary>
    public CanvasGroup? panelCanvasGroup;
    /// <summary>The popup container (authored): every popup is placed under it as its last child.</summary>
    public Transform? contextForPopup;

    // Made fresh for each host: a copied host never shares its flags with the template.
    [NonSerialized] Stack<bool>? stackDarkenBackground;
    [NonSerialized] GameObject? current;
    /// <summary>The darkening panel's image (its alpha is the darkness), looked up at creation.</summary>
    [NonSerialized] protected Image? imageDarkenBackground;

    /// <summary>One flag per open popup, in opening order: whether it asked for the darkened background.</summary>
    public IReadOnlyCollection<bool> DarkenFlags => Flags;

    Stack<bool> Flags => stackDarkenBackground ??= new Stack<bool>();

    /// <summary>The most recently opened popup; counts as none once its object is destroyed.</summary>
    public GameObject? currentPopup
    {
        get => current.Alive() ? current : null;
        set => current = value;
    }

    protected override void Awake()
    {
        stackDarkenBackground ??= new Stack<bool>();
        imageDarkenBackground = panelCanvasGroup?.GetComponent<Image>();
    }

    /// <summary>
    /// Opens a popup: returns at once; when its template has loaded the popup is placed and grown in,
    /// and <paramref name="onOpened"/> is called with its component of class T.
    /// </summary>
    public void OpenPopup<T>(PopupType type, Action<T>? onOpened, bool darkenBackground) where T : Popup
    {
        var opening = StartRoutine(OpenPopupAsync(type.ToString(), onOpened, darkenBackground));
        if (opening.IsRunning) (openings ??= new List<Routine>()).Add(opening);
    }

    [NonSerialized] List<Routine>? openings;

    /// <summary>A bar drawn over the popups at the window's top, which a popup's card keeps clear of while it is shown (none here).</summary>
    protected virtual RectTransform? BarOverPopups => null;

    /// <summary>A popup is open (and not closing), or one is still on its way (its template loading).</summary>
    public bool IsPopupOpenOrOpening
    {
        get
        {
            if (openings is not null)
            {
                openings.RemoveAll(static r => !r.IsRunning);
                if (openings.Count > 0) return true;
            }
            if (contextForPopup is null) return false;
            for (int i = 0; i < contextForPopup.ChildCount; i++)
            {
                var go = contextForPopup.GetChild(i).GameObject;
                if (go.IsAlive && !go.IsBeingDestroyed && go.ActiveSelf && go.GetComponent<Popup>() is not null) return true;
            }
            return false;
        }
    }

    /// <summary>
    /// The routine behind <see cref="OpenPopup{T}"/>; <paramref name="type"/> is the template's name. A
    /// missing template, or one without a T, is written to the log and opens nothing: no flag is
    /// pushed and the background is left as it was, so nothing is left darkened or blocked.
    /// </summary>
    public IEnumerator OpenPopupAsync<T>(string type, Action<T>? onOpened, bool darkenBackground) where T : Popup
    {
        var request = Resources.LoadAsync(PopupFolder + type);
        while (!request.IsDone) yield return null;

        var template = request.Asset;
        if (template is null)
        {
            Engine.Current.Log.Error($"BaseScene >> OpenPopupAsync [no popup template at {PopupFolder}{type}]");
            yield break;
        }
        if (template.GetComponent<T>() is null)
        {
            Engine.Current.Log.Error($"BaseScene >> OpenPopupAsync [the template {PopupFolder}{type} has no {typeof(T).Name}]");
            yield break;
        }

        Flags.Push(darkenBackground);
        if (darkenBackground)
        {
            panelCanvasGroup?.Transform.SetAsLastSibling();
            ActiveDarkenBackground();
        }

        var popupObject = Instantiate(template, contextForPopup);
        currentPopup = popupObject;
        popupObject.Transform.SetAsLastSibling();
        popupObject.Transform.LocalScale = System.Numerics.Vector3.Zero;
        popupObject.Transform.TweenScale(1f, GrowSeconds);
        // A card grown by the UI scale keeps clear of the bar drawn over the popups.
        if (popupObject.GetComponent<OrientationLayout>() is { } layout) layout.keepClearOf = BarOverPopups;
        var popup = popupObject.GetComponent<Popup>()!;
        popup.parentScene = this;
        onOpened?.Invoke(popupObject.GetComponent<T>()!);
        ShowTopTitleOnly(null);
        Engine.Current.Log.Info("BaseScene >> OpenPopupAsync [" + type + " opened]");
    }

    /// <summary>Called by <see cref="Popup.Close"/>: pops the top flag and restores the background for the popups that remain.</summary>
    public virtual void OnPopupClosed(Popup popup)
    {
        ShowTopTitleOnly(popup);
        // More closings than openings (a popup closed after ClosePopup) would find no flag.
        if (Flags.Count > 0) Flags.Pop();
        if (Flags.Count == 0 || !Flags.Peek())
        {
            DisableDarkenBackground();
            return;
        }
        // The closing popup still counts as the last child until the end of the frame: this puts the
        // panel directly below the popup now on top (…, panel, previous popup, closing popup).
        if (contextForPopup is not null && panelCanvasGroup is not null)
            panelCanvasGroup.Transform.SetSiblingIndex(contextForPopup.ChildCount - 3);
        ActiveDarkenBackground();
    }

    /// <summary>Destroys <see cref="currentPopup"/> at once, without its close event and without popping a flag, and clears the background.</summary>
    public void ClosePopup()
    {
        var popup = currentPopup;
        if (popup is null) return;
        ShowTopTitleOnly(popup.GetComponent<Popup>());
        Destroy(popup);
        currentPopup = null;
        FadeTo(0f, ClearSeconds, blocks: false);
    }

    /// <summary>
    /// Only the top popup shows its title: a popup stacked over another would otherwise show two
    /// titles one above the other. <paramref name="closing"/> (closing now, still a child until the
    /// end of the frame) counts as gone.
    /// </summary>
    void ShowTopTitleOnly(Popup? closing)
    {
        if (contextForPopup is null) return;
        bool top = true;
        for (int i = contextForPopup.ChildCount - 1; i >= 0; i--)
        {
            var go = contextForPopup.GetChild(i).GameObject;
            if (!go.IsAlive || go.IsBeingDestroyed || go.GetComponent<Popup>() is not { } popup || ReferenceEquals(popup, closing)) continue;
            if (popup.titlePopup is { } title && title.GameObject.ActiveSelf != top) title.GameObject.SetActive(top);
            top = false;
        }
    }

    /// <summary>The panel blocks input below it and fades to the darkness.</summary>
    public void ActiveDarkenBackground() => FadeTo(DarkenAlpha, DarkenSeconds, blocks: true);

    /// <summary>The panel lets input through and fades out.</summary>
    public void DisableDarkenBackground() => FadeTo(0f, LightenSeconds, blocks: false);

    void FadeTo(float alpha, float seconds, bool blocks)
    {
        if (panelCanvasGroup is not null) panelCanvasGroup.BlocksRaycasts = blocks;
        // A host put together in code may get its panel after its creation.
        imageDarkenBackground ??= panelCanvasGroup?.GetComponent<Image>();
        if (imageDarkenBackground is null) return;
        Tween.Kill(imageDarkenBackground);
        imageDarkenBackground.TweenFade(alpha, seconds);
    }
}
