using Tessera.Flow;
using Tessera.Platform;

namespace Tessera.Services;

/// <summary>The engagement network's client: the one report the game makes to it.</summary>
public interface IEngagementClient
{
    /// <summary>Reports the action <paramref name="actionId"/> as completed by this player.</summary>
    void ActionComplete(string actionId);
}

/// <summary>
/// The desktop's engagement client: the report becomes a line of the event
/// log, and a notice says so on screen for a moment, naming the share of
/// every picture that the world's data table asks for. Nothing is sent.
/// </summary>
public sealed class RecordedEngagement(World world, EventLog eventLog) : IEngagementClient
{
    public const string Service = "engagement";

    /// <summary>The action the partners know the report by; a setting of the build.</summary>
    public const string ActionId = "6f1c2a9e-3b47-4d8e-9a15-7c0e2b9d4f31";

    public void ActionComplete(string actionId)
    {
        eventLog.Record(Service, "action complete", new Dictionary<string, string> { ["action"] = actionId });
        Notice.Show(world, $"Every picture is past {world.Session.DataTable.EngagementPercent:0.#}%: the partners' report is noted in {EventLog.FileName}.");
    }
}
