namespace Tessera.Flow;

/// <summary>The screens of the game, numbered as the state line reports them.</summary>
public enum GameScreen
{
    /// <summary>Before the first frame has been dispatched: no screen has been entered yet.</summary>
    None = 0,
    Boot = 1000,
    Title = 2000,
    Play = 3000,
    Map = 4000,
}
