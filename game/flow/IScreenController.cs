namespace Tessera.Flow;

/// <summary>
/// A screen of the state machine. Enter builds it (first tearing every screen
/// down through the screen flow's Enter), Step runs one
/// dispatched frame of it, TearDown takes it down and must be harmless when it
/// is not built.
/// </summary>
public interface IScreenController
{
    void Enter();
    void Step();
    void TearDown();
}
