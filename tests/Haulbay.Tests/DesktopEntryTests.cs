/*
 * Runs the real install-desktop-entry.sh from a copied build folder with an awkward name, then
 * reads the menu entry it wrote. ExecArguments decodes the Exec line as a launcher would, and the
 * result must be exactly one argument: the path of the game in that folder. Build folder and home
 * both lie under a temporary root that Dispose removes.
 */
using System.Diagnostics;
using System.Text;

namespace Haulbay.Tests;

/// <summary>The Linux build's script that puts the game in the application menu.</summary>
public sealed class DesktopEntryTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "haulbay-desktop-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A skipped test never creates the folder, so it may be missing.
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    [Theory]
    // a plain folder
    [InlineData("haulbay")]
    // spaces stay one argument
    [InlineData("Game Folder")]
    // quotes, a dollar and a backtick would be taken by the launcher's quoting
    [InlineData("a \"b\" $c `d`")]
    // a backslash is escaped twice (the value's own escapes, then the quoting); % starts field codes
    [InlineData("x\\y 100% %u")]
    public void Install_FolderNameOfAnyKind_ExecLineStartsTheGameInIt(string folder)
    {
        if (!OperatingSystem.IsLinux()) Assert.Skip("the desktop entry is for Linux");
        var build = Path.Combine(root, folder);
        Directory.CreateDirectory(build);
        var dist = Path.Combine(SourceRoot(), "src", "Haulbay", "dist", "linux");
        File.Copy(Path.Combine(dist, "haulbay.desktop"), Path.Combine(build, "haulbay.desktop"));
        File.Copy(Path.Combine(dist, "install-desktop-entry.sh"), Path.Combine(build, "install-desktop-entry.sh"));
        File.Copy(Path.Combine(SourceRoot(), "src", "Haulbay", "icon", "haulbay.png"), Path.Combine(build, "haulbay.png"));
        // An empty file is enough, as the test compares the path and never starts the game.
        File.WriteAllText(Path.Combine(build, "Haulbay"), "");
        var home = Path.Combine(root, "home");
        Directory.CreateDirectory(home);

        var start = new ProcessStartInfo("sh", [Path.Combine(build, "install-desktop-entry.sh")])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.Environment["HOME"] = home;
        // Without this variable the data folder falls back to .local/share under HOME, which
        // points into the temporary root. If it stayed set, the script could write to the real
        // user's menu.
        start.Environment.Remove("XDG_DATA_HOME");
        using var p = Process.Start(start)!;
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit(20_000);
        // The script's error output becomes the failure message.
        Assert.True(p.ExitCode == 0, err);

        var entry = File.ReadAllLines(Path.Combine(home, ".local", "share", "applications", "haulbay.desktop"));
        Assert.Equal("[Desktop Entry]", entry[0]);
        var exec = Assert.Single(entry, l => l.StartsWith("Exec=", StringComparison.Ordinal));
        Assert.Equal([Path.Combine(build, "Haulbay")], ExecArguments(exec["Exec=".Length..]));
        Assert.True(File.Exists(Path.Combine(home, ".local", "share", "icons", "hicolor", "256x256", "apps", "haulbay.png")));
        Assert.Contains("Icon=haulbay", entry);
    }

    // What a launcher makes of an Exec value, by the desktop entry format: the string's own
    // escapes first, then the arguments split and unquoted, then %% as a plain %.
    private static List<string> ExecArguments(string value)
    {
        var s = new StringBuilder();
        // First pass, the string escapes. For a folder x\y the value holds x\\\\y; this pass
        // leaves x\\y and the quoted pass below makes it x\y.
        for (int i = 0; i < value.Length; i++)
        {
            if (value[i] == '\\' && i + 1 < value.Length)
            {
                // Steps over the escaped character, so the second backslash of a pair does not
                // start another escape.
                char c = value[++i];
                s.Append(c switch { 's' => ' ', 'n' => '\n', 't' => '\t', 'r' => '\r', _ => c });
            }
            else s.Append(value[i]);
        }
        var args = new List<string>();
        var arg = new StringBuilder();
        // any records that the current argument had quotes, so an empty "" still counts as an
        // argument.
        bool quoted = false, any = false;
        string v = s.ToString();
        for (int i = 0; i < v.Length; i++)
        {
            char c = v[i];
            if (quoted)
            {
                // Within quotes a backslash is dropped only before a quote, backtick, dollar or
                // backslash; before anything else it stays.
                if (c == '"') quoted = false;
                else if (c == '\\' && i + 1 < v.Length && "\"`$\\".Contains(v[i + 1])) arg.Append(v[++i]);
                else arg.Append(c);
            }
            else if (c == '"') { quoted = true; any = true; }
            else if (c == ' ')
            {
                // Several spaces in a row add no empty arguments.
                if (any || arg.Length > 0) args.Add(arg.ToString());
                arg.Clear();
                any = false;
            }
            else arg.Append(c);
        }
        // The last argument has no space after it to end it.
        if (any || arg.Length > 0) args.Add(arg.ToString());
        // Done after splitting, so each argument is unescaped by itself: 100%% becomes 100%.
        return args.ConvertAll(a => a.Replace("%%", "%", StringComparison.Ordinal));
    }

    private static string SourceRoot()
    {
        // Climbs from the test's output folder to the nearest parent holding Haulbay.sln, so the
        // tests must run from inside the source tree.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Haulbay.sln"))) return d.FullName;
        throw new InvalidOperationException("the repository is not above " + AppContext.BaseDirectory);
    }
}
