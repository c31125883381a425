namespace Tessera.Flow;

/// <summary>
/// A screen of the state machine. init enters it (first tearing every screen
/// down through destroyAll), process runs one dispatched frame of it, destroy
/// tears it down and must be harmless when it is not built.
/// </summary>
public interface IScreenController
{
    void Enter();
    void Step();
    void TearDown();
}
