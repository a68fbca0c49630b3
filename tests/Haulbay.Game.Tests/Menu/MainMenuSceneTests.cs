/*
 * Builds the main menu scene in a deferred build on the menu host and fails if an error is logged
 * within two frames.
 */
using Haulbay.Engine;
using Haulbay.Game.Content.Scenes;

namespace Haulbay.Game.Tests.Menu;

public sealed class MainMenuSceneTests : IDisposable
{
    private readonly MenuHost m = new();

    public void Dispose() => m.Dispose();

    [Fact]
    public void MainMenuScene_Builds_WithoutErrors()
    {
        m.T.Host.BuildDeferred(() => { MainMenuScene.Build(null!); return 0; });
        m.T.StepFrames(2);
        Assert.DoesNotContain(m.T.Log, l => l.Level == LogLevel.Error);
    }
}
