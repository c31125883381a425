using System.Text.Json.Nodes;
using Tessera.Data;

namespace Tessera.SaveLoop;

/// <summary>
/// Writes one member of the desktop settings file, round after round, as a
/// game does: load, set the member, save. Each round first checks what it
/// reads: a file that cannot be read is a torn read; its own member holding
/// anything but the round before, or another's member holding a round older
/// than one already seen, is a lost write. The rounds start at a line on
/// standard input. Says "done" and ends with 0 after the last round; else
/// names the fault and ends with 1.
/// </summary>
public static class SettingsLoop
{
    public const string RoundMember = "round";

    public static int Run(string folder, string member, string other, int rounds)
    {
        // Started together: the rounds begin when a line comes on standard input, so two loops overlap from their first round.
        Console.In.ReadLine();
        var highest = 0;
        for (var round = 1; round <= rounds; round++)
        {
            var settings = DesktopSettings.Load(folder);
            if (settings.Problem != null) return Fault($"round {round}: torn read: {settings.Problem}");
            var own = Round(settings, member);
            if (own != round - 1) return Fault($"round {round}: {member} holds round {own}, a lost write");
            var others = Round(settings, other);
            if (others < highest) return Fault($"round {round}: {other} holds round {others} after round {highest}, a lost write");
            highest = others;
            settings.SetMember(member, new JsonObject { [RoundMember] = round });
            if (!settings.Save(out var problem)) return Fault($"round {round}: {problem}");
        }
        Console.Out.WriteLine("done");
        return 0;
    }

    static int Round(DesktopSettings settings, string member) => settings.Member(member)?[RoundMember]?.GetValue<int>() ?? 0;

    static int Fault(string what)
    {
        Console.Error.WriteLine(what);
        return 1;
    }
}
