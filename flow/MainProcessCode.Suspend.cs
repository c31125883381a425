namespace Tessera.Flow;

/// <summary>Suspension, resumption and the end of the application.</summary>
public sealed partial class MainProcessCode
{
    public override void onPauseChange(bool pauseStatus) { }

    public override void onQuit() { }
}
