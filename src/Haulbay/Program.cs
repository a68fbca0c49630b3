using Haulbay;
using Haulbay.Engine;
using Haulbay.Engine.Hosting;
using Haulbay.Engine.Scenes;
using Haulbay.Game.Content.Scenes;

GameOptions options;
try
{
    options = GameOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(GameOptions.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(GameOptions.Usage);
    return 0;
}

var dataDir = DataFolder.Resolve(options.DataDir);
IEngineBackend backend = new HeadlessBackend();
using var host = new EngineHost(new EngineOptions { DataDir = dataDir }, backend);
Debug.Log($"Haulbay starting; data folder {dataDir}");
using var accountService = EmbeddedAccountService.Start(options.AccountUrl, dataDir);
GameScenes.RegisterAll();
SceneManager.LoadSceneAsync(SceneManager.IsRegistered(GameScenes.Launcher) ? GameScenes.Launcher : GameScenes.Login);
host.Run(options.Frames);
return 0;
