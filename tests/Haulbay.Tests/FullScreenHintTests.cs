using Haulbay.Engine.Scenes;
using Haulbay.Engine.Testing;
using Haulbay.Game.Content.Scenes;

namespace Haulbay.Tests;

/// <summary>The first-run hint that F11 gives full screen.</summary>
public sealed class FullScreenHintTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "haulbay-hint-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        GameScenes.RegisterAll();
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    private static int Hints(TestHost t) => t.Host.Toasts.Count(m => m.Text == FullScreenHint.Text);

    [Fact]
    public void MainMenu_FirstRunOnly_ShowsTheF11HintOnce()
    {
        // Stand-ins for the scenes: only their names matter here.
        SceneManager.Register(GameScenes.Login, static _ => { });
        SceneManager.Register(GameScenes.MainMenu, static _ => { });
        using (var t = TestHost.Start(dataDir: dir))
        {
            FullScreenHint.Install();
            t.LoadScene(GameScenes.Login);
            Assert.Equal(0, Hints(t));
            t.LoadScene(GameScenes.MainMenu);
            Assert.Equal(1, Hints(t));
            // Back from a delivery: not again.
            t.LoadScene(GameScenes.Login);
            t.LoadScene(GameScenes.MainMenu);
            Assert.Equal(1, Hints(t));
        }
        using (var t = TestHost.Start(dataDir: dir))
        {
            FullScreenHint.Install();
            t.LoadScene(GameScenes.MainMenu);
            Assert.Equal(0, Hints(t));
        }
    }
}
