namespace Script.UI;

/// <summary>Shows or hides a piece of the screen (or the ball stand); reads back whether it is shown.</summary>
public interface IVisibility
{
    bool Visibility { get; set; }
}
