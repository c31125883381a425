namespace Tessera.Flow;

/// <summary>Names of the run settings the command line hands the game (WorldOptions.Settings).</summary>
public static class GameSettings
{
    /// <summary>Start directly in play on this stage (0 to 7) instead of the boot screen.</summary>
    public const string StartStage = "stage";

    /// <summary>A folder of stage pictures (stageN.png, stageN_data.png) used instead of the content's.</summary>
    public const string StagesFolder = "stages";

    /// <summary>"on": reminders are also handed to the desktop's user scheduler, not only kept in the data folder.</summary>
    public const string DesktopReminders = "desktop-reminders";
}
