namespace Arcshot.Engine.UI;

/// <summary>Clips what lies below it to its rectangle, for drawing and for the pointer (a scroll view's viewport).</summary>
public sealed class RectMask : Behaviour
{
}
