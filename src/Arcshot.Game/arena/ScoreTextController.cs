using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Mathematics;
using Arcshot.Engine.Rendering;
using Arcshot.Engine.Tweening;

namespace Script;

/// <summary>The basket's floating score texts (0 the player, 1 the opponent): each flies up and fades after <see cref="Show"/>.</summary>
public sealed class ScoreTextController : Behaviour
{
    public List<TextMesh> textsMeshPro = new();
    /// <summary>The point the texts turn their readable face to.</summary>
    public Transform? TargetPlayer;

    protected override void Start() => HideAll();

    public void HideAll()
    {
        foreach (var text in textsMeshPro) text.Alpha = 0f;
    }

    public void SetText(string value, int index) => textsMeshPro[index].Text = value;

    public string GetText(int index) => textsMeshPro[index].Text;

    public void Show(int index)
    {
        var text = textsMeshPro[index];
        Transform.LocalPosition = Vector3.Zero;
        text.Alpha = 1f;
        // A text's readable face looks along its −Z: turn −Z from where the climb starts to the viewer.
        if (TargetPlayer is not null)
        {
            var away = Transform.Position - TargetPlayer.Position;
            if (away.LengthSquared() > 1e-8f) Transform.Rotation = Rotation.LookRotation(away, Vector3.UnitY);
        }
        Transform.TweenLocalMove(new Vector3(0, 2.5f, 0), 0.5f).OnComplete(FadeOut(index));
    }

    // One fade per text, made on first use (in a method of its own, so that no closure is made on every
    // call), so that a score shown at every goal makes no delegate.
    [NonSerialized] Action?[]? fadeOuts;

    Action FadeOut(int index)
    {
        if (fadeOuts is null || fadeOuts.Length != textsMeshPro.Count) fadeOuts = new Action?[textsMeshPro.Count];
        return fadeOuts[index] ??= MakeFadeOut(textsMeshPro[index]);
    }

    static Action MakeFadeOut(TextMesh text) => () => text.TweenFade(0f, 0.7f);
}
