using Quadfall.Desktop;
using Quadfall.Desktop.Net;
using Quadfall.Platform;

// The battle service takes its own option (--battle-url) out of the command line.
var rest = SignalRMultiplayerService.Install(args);
Quadfall.State.DesktopOptions.battleUrlForThisRun = SignalRMultiplayerService.ServerUrl; // shown on the settings panel

Quadfall.Scenes.SceneCatalog.RegisterAll();
HostOptions options;
try { options = HostOptions.Parse(rest); }
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.Write(HostOptions.UsageWith(SceneManager.Names));
    return 2;
}
if (options.Help)
{
    Console.Write(HostOptions.UsageWith(SceneManager.Names));
    return 0;
}
if (options.CheckScene(SceneManager.Names) is { } noScene)
{
    Console.Error.WriteLine(noScene);
    return 2;
}

Debug.Sink = line => Console.Error.WriteLine(line);

SettingsFile.Load(ConfigLocations.SettingsFile());
foreach (var (k, v) in options.Settings) Settings.Set(k, v);
DevMode.Enabled = options.Dev;
PictureDownload.Service = new HttpPictureDownload();
if (options.Seed is int seed) Quadfall.Platform.Random.InitState(seed);

FilePreferenceStore prefs;
try { prefs = new FilePreferenceStore(ConfigLocations.PrefsFile(options.PrefsFile)); }
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
PlayerPrefs.Store = prefs;
// sign-in, boards and saves on our server, else in a store beside the preference file
DesktopGameServices.Install(prefs.FilePath);
// The player's stored settings over the installation's (server addresses, adverts, volumes, window).
Quadfall.State.DesktopOptions.Apply();
Application.UrlOpener = BrowserLauncher.Open;
// Every game is recorded; its replay goes to the folder "replays" beside the preference file.
var replays = new Quadfall.Replays.ReplayFolder(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(prefs.FilePath)) ?? ".", "replays"));
Quadfall.Replays.ReplayFolder.Current = replays;
Quadfall.Replays.ReplayRecorder.Finished = r => replays.Save(r, out _);
// Picture and measuring runs (--screenshot, --frames) play no games of the player's.
Quadfall.Replays.ReplayRecorder.Enabled = options.ScreenshotFile == null && !options.FramesGiven;
WebDownload.Service = new HttpWebDownload();

using (prefs)
{
    int code = new DesktopHost(options) { Notices = prefs.TryTakeNotice }.Run();
    // A game still under way when the window closes is kept too.
    Quadfall.Replays.ReplayRecorder.FinishNow(Quadfall.Replays.ReplayResult.Left);
    return code;
}
