namespace Script.GameManager;

/// <summary>
/// A game mode, or a layer of one (a round, a battle, a tournament): its owner starts and closes it,
/// pauses and resumes it, and calls <see cref="Update"/> once per frame.
/// </summary>
public interface IGameManager
{
    void StartGame();
    void CloseGame();
    void PauseOn();
    void PauseOff();
    void Update();
}
