using Haulbay;
using Haulbay.Engine;
using Haulbay.Engine.Hosting;
using Haulbay.Engine.Raylib;
using Haulbay.Engine.Scenes;
using Haulbay.Game.Content.Scenes;

GameOptions options;
try
{
    options = GameOptions.Parse(args);
    if (options.Extra.ContainsKey("--drive")) DriveStart.Request(DriveOption.Job(options));
    AutopilotOption.Validate(options);
    WeatherController.StartTimeOverride = options.StartTime;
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
using var folderLock = DataFolderLock.TryAcquire(dataDir);
if (folderLock is null)
{
    Console.Error.WriteLine($"Haulbay is already running with the data folder {dataDir}; close it first.");
    return 4;
}
if (options.Headless && options.Quality is int hq) QualitySettings.SetQualityLevel(hq);
// --quality is for this run: it wins over the stored level in the menu and in gameplay, unstored.
Pref.QualityOverride = options.Quality;
var windowSize = options.WindowSize;
IEngineBackend backend = options.Headless ? new HeadlessBackend(1f / 60f, paced: !options.Fast) : new RaylibBackend(new RaylibBackendOptions
{
    Width = windowSize?.Width ?? 1280, Height = windowSize?.Height ?? 720, FitToScreen = windowSize == null,
    Quality = options.Quality,
    ScreenshotPath = options.Screenshot, ScreenshotAfterSeconds = options.ScreenshotAfter,
    IconPath = Path.Combine(AppContext.BaseDirectory, "haulbay.png"),
});
EngineHost host;
try
{
    host = new EngineHost(new EngineOptions { DataDir = dataDir }, backend);
}
catch (DisplayUnavailableException e)
{
    EngineHost.Current?.Dispose();
    Console.Error.WriteLine($"Haulbay cannot open its window: {e.Message}.");
    Console.Error.WriteLine("Run it in a desktop session with OpenGL 3.3, or use --headless to run without a window.");
    return 3;
}
using var _ = host;
if (options.RecordAudio != null)
{
    try
    {
        AudioRecorder.Attach(host, options.RecordAudio);
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
    {
        Console.Error.WriteLine($"Haulbay cannot write the sound recording {options.RecordAudio}: {e.Message}");
        return 2;
    }
}
Debug.Log($"Haulbay starting; data folder {dataDir}");
using var accountService = EmbeddedAccountService.Start(options.AccountUrl, dataDir);
GameScenes.RegisterAll();
Pref.ApplySound();
HouseAds.Configure(args);
if (options.Extra.TryGetValue("--open", out var openOnStart)) MainMenuScene.OpenOnStart = openOnStart;
// A first-run hint for the window; screenshots (pictures of the screens for their own sake) go without it.
if (!options.Headless && options.Screenshot == null) FullScreenHint.Install();
SceneManager.LoadSceneAsync(SceneManager.IsRegistered(GameScenes.Launcher) ? GameScenes.Launcher : GameScenes.Login);
AutopilotOption.Arm(options);
// After a long idle on the main menu the game shows a job driven by the autopilot; not headless
// (soak runs idle on the menu on purpose) and not in runs that drive a job themselves.
if (!options.Autopilot && !options.Headless) AttractMode.Enable();
host.Run(options.Frames);
return AutopilotOption.ExitCode(options);
