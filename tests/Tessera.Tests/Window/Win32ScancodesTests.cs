using Raylib_cs;
using Tessera.Platform.Raylib;

namespace Tessera.Tests.Window;

/// <summary>Windows' key messages name keys by scancode: every key the window acts on must have one, at its place on the keyboard.</summary>
public sealed class Win32ScancodesTests
{
    [Fact]
    public void EveryKeyTheWindowActsOnComesFromSomeScancode()
    {
        var given = Enumerable.Range(0, 0x200).Select(Win32Scancodes.Key).OfType<KeyboardKey>().ToHashSet();
        Assert.Equal([], RaylibBackend.WatchedKeys.Where(k => !given.Contains(k)).Order());
    }

    /// <summary>The first and last key of each row, and the keys that share a scancode with the extended flag telling them apart.</summary>
    [Theory]
    [InlineData(0x002, KeyboardKey.One)]
    [InlineData(0x00B, KeyboardKey.Zero)]
    [InlineData(0x010, KeyboardKey.Q)]
    [InlineData(0x019, KeyboardKey.P)]
    [InlineData(0x01E, KeyboardKey.A)]
    [InlineData(0x020, KeyboardKey.D)]
    [InlineData(0x026, KeyboardKey.L)]
    [InlineData(0x02C, KeyboardKey.Z)]
    [InlineData(0x032, KeyboardKey.M)]
    [InlineData(0x01C, KeyboardKey.Enter)]
    [InlineData(0x11C, KeyboardKey.KpEnter)]
    [InlineData(0x14D, KeyboardKey.Right)]
    [InlineData(0x04D, null)]
    public void AScancodeIsTheKeyAtItsPlace(int scancode, KeyboardKey? key) => Assert.Equal(key, Win32Scancodes.Key(scancode));
}
