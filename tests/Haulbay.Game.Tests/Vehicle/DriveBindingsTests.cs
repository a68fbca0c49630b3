using Haulbay.Engine;
using Haulbay.Game.Tests.Support;

namespace Haulbay.Game.Tests.Vehicle;

/// <summary>The bindings table and the player's keys: never a key on two actions, stored text read with care.</summary>
public class DriveBindingsTests
{
    private static IEnumerable<(DriveAction Action, Key Key)> AllKeys(DriveBindings b)
    {
        foreach (var row in DriveBindings.Table)
            for (int s = 0; s < DriveBindings.Slots; s++)
                if (b.KeyAt(row.Action, s) != Key.None) yield return (row.Action, b.KeyAt(row.Action, s));
    }

    private static void AssertNoKeyDoubled(DriveBindings b)
    {
        var doubled = AllKeys(b).GroupBy(k => k.Key).Where(g => g.Count() > 1).Select(g => $"{g.Key}: {string.Join(", ", g.Select(x => x.Action))}").ToArray();
        Assert.True(doubled.Length == 0, "doubled: " + string.Join("; ", doubled));
    }

    [Fact]
    public void Table_EveryActionOnceWithAKeyAndDistinctPadInputs()
    {
        Assert.Equal(Enum.GetValues<DriveAction>().Order(), DriveBindings.Table.Select(r => r.Action).Order());
        var d = DriveBindings.Defaults();
        AssertNoKeyDoubled(d);
        foreach (var row in DriveBindings.Table) Assert.NotEqual(Key.None, d.KeyAt(row.Action, 0));
        // A pad button (alone or with Back held) does one thing; Back alone is the help.
        var pads = DriveBindings.Table.Where(r => r.Pad != null).Select(r => (r.Pad, r.PadWithBack)).ToArray();
        Assert.Equal(pads.Length, pads.Distinct().Count());
        Assert.DoesNotContain(DriveBindings.Table, r => r.PadWithBack && r.Pad == GamepadButton.Back);
        Assert.DoesNotContain(DriveBindings.Table, r => r.Pad == GamepadButton.Guide);
        // Every dashboard and HUD control can be worked from the pad.
        foreach (var a in new[] { DriveAction.Handbrake, DriveAction.SignLeft, DriveAction.SignRight, DriveAction.Hazard, DriveAction.Headlight,
                     DriveAction.Wiper, DriveAction.Engine, DriveAction.Horn, DriveAction.Camera, DriveAction.Driver, DriveAction.Passenger,
                     DriveAction.Reset, DriveAction.Help, DriveAction.Pause, DriveAction.GearUp, DriveAction.GearDown })
            Assert.NotNull(DriveBindings.RowOf(a).Pad);
    }

    [Theory]
    // A free key: taken, nothing else moves.
    [InlineData(DriveAction.Horn, 0, Key.K, true, null, Key.None)]
    // The key of another action: the two swap (the horn's H goes to the camera).
    [InlineData(DriveAction.Horn, 0, Key.C, true, DriveAction.Camera, Key.H)]
    // Into an empty second slot with another action's key: that action is left without it.
    [InlineData(DriveAction.Horn, 1, Key.C, true, DriveAction.Camera, Key.None)]
    // The other slot of the same action: the two slots swap.
    [InlineData(DriveAction.Gas, 1, Key.W, true, DriveAction.Gas, Key.Up)]
    // Escape stays the back key.
    [InlineData(DriveAction.Horn, 0, Key.Escape, false, null, Key.None)]
    // The pause keeps its key.
    [InlineData(DriveAction.Pause, 0, Key.K, false, null, Key.None)]
    // Nothing is not a key.
    [InlineData(DriveAction.Horn, 0, Key.None, false, null, Key.None)]
    public void Assign_Key_SwappedOrRefusedNeverDoubled(DriveAction action, int slot, Key key, bool taken, DriveAction? other, Key otherGets)
    {
        var b = DriveBindings.Defaults();
        var before = b.Clone();
        Assert.Equal(taken, b.Assign(action, slot, key));
        AssertNoKeyDoubled(b);
        if (!taken)
        {
            Assert.True(b.SameAs(before));
            return;
        }
        Assert.Equal(key, b.KeyAt(action, slot));
        if (other is DriveAction o)
        {
            int otherSlot = o == action ? 1 - slot : 0;
            Assert.Equal(otherGets, b.KeyAt(o, otherSlot));
        }
        else Assert.Null(before.ActionOf(key));
    }

    [Theory]
    // Nothing stored (an older preferences file): the defaults.
    [InlineData("", "Horn", "H")]
    // Not JSON at all.
    [InlineData("{not json", "Horn", "H")]
    // JSON of the wrong shape.
    [InlineData("[1,2,3]", "Gas", "W / Panah atas")]
    // One action stored, the rest keep their defaults.
    [InlineData("{\"Horn\":[\"K\",\"None\"]}", "Horn", "K")]
    // One action stored, another left as it was.
    [InlineData("{\"Horn\":[\"K\",\"None\"]}", "Gas", "W / Panah atas")]
    // A key stored on two actions stays with the first in the table (gas), the later slot empties.
    [InlineData("{\"Gas\":[\"W\",\"Up\"],\"Horn\":[\"W\",\"None\"]}", "Horn", "-")]
    // A stored key that another action still has by default: the first in the table keeps it.
    [InlineData("{\"Horn\":[\"W\",\"None\"]}", "Gas", "W / Panah atas")]
    // Numbers, unknown names and Escape are no keys.
    [InlineData("{\"Horn\":[\"12\",\"Banana\"],\"Camera\":[\"Escape\",\"None\"]}", "Horn", "-")]
    // The pause cannot be stored away from Escape.
    [InlineData("{\"Pause\":[\"K\",\"None\"]}", "Pause", "Esc")]
    // Unknown actions are skipped.
    [InlineData("{\"Fly\":[\"K\"],\"Camera\":[\"J\"]}", "Camera", "J")]
    public void FromJson_StoredText_ReadWithDefaultsForWhatIsMissing(string json, string action, string keysText)
    {
        var b = DriveBindings.FromJson(json);
        Assert.Equal(keysText, b.KeysText(Enum.Parse<DriveAction>(action)));
        AssertNoKeyDoubled(b);
    }

    [Fact]
    public void SaveAndLoad_AfterARestart_SameKeys()
    {
        string dir = Path.Combine(Path.GetTempPath(), "haulbay-keys-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var b = DriveBindings.Defaults();
            Assert.True(b.Assign(DriveAction.Horn, 0, Key.K));
            Assert.True(b.Assign(DriveAction.Gas, 1, Key.Digit8));
            using (var first = new GameDataHost(reuseDir: dir))
            {
                // Nothing stored yet: the defaults.
                Assert.True(DriveBindings.Load().SameAs(DriveBindings.Defaults()));
                b.Save();
                first.Host.StepFrames(2); // the preferences reach their file at the end of a frame
            }
            using var again = new GameDataHost(reuseDir: dir);
            var back = DriveBindings.Load();
            Assert.True(back.SameAs(b));
            Assert.Equal("W / 8", back.KeysText(DriveAction.Gas));
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }

    [Fact]
    public void Readme_ListsEveryDefaultBinding()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Haulbay.sln"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var readme = File.ReadAllLines(Path.Combine(dir.FullName, "README.md"));
        var d = DriveBindings.Defaults();
        foreach (var row in DriveBindings.Table)
        {
            string line = $"| {row.Name} | {d.KeysText(row.Action)} | {row.PadName} |";
            Assert.True(readme.Any(l => l.StartsWith(line, StringComparison.Ordinal)), $"README lacks \"{line}\"");
        }
    }
}
