namespace Tessera.Tests.Support;

/// <summary>
/// Script lines for a row of short presses, each let go and followed by a few
/// frames for what it led to (a key acts in its own frame): "enter",
/// "shift+tab", "pad:south" (a pad button), "stick:0,0.9" (the left stick
/// pushed for a frame, then let go), "hold:right:30" (a key held for 30 frames).
/// </summary>
public static class Presses
{
    public static string[] Of(string presses) => presses.Split(' ', StringSplitOptions.RemoveEmptyEntries).SelectMany(p => p switch
    {
        _ when p.StartsWith("pad:", StringComparison.Ordinal) => [$"pad {p[4..]} down", "frames 1", $"pad {p[4..]} up", "frames 3"],
        _ when p.StartsWith("stick:", StringComparison.Ordinal) => [$"pad stick {p[6..].Replace(',', ' ')}", "frames 1", "pad stick 0 0", "frames 3"],
        _ when p.StartsWith("hold:", StringComparison.Ordinal) && p.Split(':') is [_, var key, var frames] =>
            [$"key {key} down", $"frames {frames}", $"key {key} up", "frames 3"],
        "shift+tab" => ["key shift down", "key tab down", "frames 1", "key tab up", "key shift up", "frames 3"],
        _ => new[] { $"key {p} down", "frames 1", $"key {p} up", "frames 3" },
    }).ToArray();
}
