using Haulbay.Engine;
using Haulbay.Engine.Scenes;
using Haulbay.Game.Content.Scenes;
using Haulbay.Game.Tests.Support;
using Sollum;
using Sollum.Component;

namespace Haulbay.Game.Tests.Services;

public class OverlayLifetimeTests : IDisposable
{
    private readonly GameDataHost host = new();

    public void Dispose()
    {
        // The test replaced the login scene's builder, so the game's own scenes are registered
        // again for later tests.
        GameScenes.RegisterAll();
        LoadingOverlay.Current = null;
        Pool.User = null;
        Statis.Lang = null;
        Sollum.I18n.I18n.Reset();
        host.Dispose();
    }

    [Fact]
    public void Overlay_BuiltByStartUp_OutlivesItsSceneAndServesTheNextOnes()
    {
        int loginStarts = 0;
        SceneManager.Register(GameScenes.Launcher, LauncherScene.Build);
        SceneManager.Register(GameScenes.Login, _ =>
        {
            loginStarts++;
            LoadingOverlay.ShowLoading(); // what the login scene does at its start
        });
        SceneManager.Register("TestNext", _ => { });
        var t = host.Host;
        t.LoadScene(GameScenes.Launcher);
        // The launcher moves on by itself; the wait gives up after 50 steps.
        Assert.True(t.StepUntil(() => SceneManager.GetSceneByName(GameScenes.Login) is { IsLoaded: true }, 50));
        t.StepFrame();

        var overlay = GlobalLoading.Instance;
        Assert.NotNull(overlay);
        Assert.True(overlay.IsAlive);
        Assert.True(overlay.loadingWindow.ActiveSelf);
        Assert.Null(SceneManager.GetSceneByName(GameScenes.Launcher));

        t.LoadScene("TestNext");
        t.StepFrame();
        Assert.Same(overlay, GlobalLoading.Instance);
        Assert.True(overlay.IsAlive);
        Assert.Single(GameObject.FindObjectsOfType<GlobalLoading>(true));
        Assert.Equal(1, loginStarts);
    }
}
