#nullable enable
using System.Collections;
using Quadfall.Platform;
using Quadfall.Screens;

namespace Quadfall.LevelData;

/// <summary>
/// The level loader: reads a stage file (map/LEVEL/n) or an arcade file (map/Arcade/n, or from the
/// level server in test mode) into <see cref="cubes"/>, <see cref="status"/> and
/// <see cref="mission"/>, then calls <see cref="ILevelReceiver.gameReset"/> on the running
/// mode's controller (the one on the object "AcadeManager", and after a local read the one on
/// "LevelManager"). A file that cannot be read is never half used: the three results keep the last
/// good file, nobody is reset, <see cref="error"/> says why and the same controllers get
/// <see cref="ILevelReceiver.levelError"/> with that text, so they can tell the player.
/// </summary>
public sealed class Levels : Singleton<Levels>
{
    /// <summary>Installation settings: the level server's base address, the test switch that
    /// downloads arcade files from it, and how long a download may take.</summary>
    public const string UrlSetting = "levels.url";
    public const string TestSetting = "levels.test";
    public const string TimeoutSetting = "levels.timeout";

    public const int MaxDownloadBytes = 1 << 20;

    public int[,] cubes = new int[1, 1];
    public LevelRecord? status;
    public LevelRecord? mission;
    public bool isTest;
    private string dataURL = "";
    /// <summary>Why the last read failed; null after a good read.</summary>
    public string? error;
    /// <summary>The file the results came from ("map/LEVEL/12", or the address), for messages.</summary>
    public string source = "";

    private Sequence? _download;
    private DownloadRequest? _request;

    public override void Awake()
    {
        GameObject.DontDestroyOnLoad(gameObject);
        isTest = Settings.GetBool(TestSetting, false);
        dataURL = Settings.Get(UrlSetting, "");
    }

    /// <summary>Stage mode: reads map/LEVEL/<paramref name="stage"/>.</summary>
    public void LoadLevel(int stage)
    {
        CancelDownload();
        LoadLocal("LEVEL/", stage);
    }

    /// <summary>Arcade mode: reads map/Arcade/<paramref name="number"/>, or downloads it from the
    /// level server when the test switch is on.</summary>
    public void Load(int number)
    {
        CancelDownload();
        if (!isTest)
        {
            LoadLocal("Arcade/", number);
            return;
        }
        dataURL = Settings.Get(UrlSetting, "");
        if (!Uri.TryCreate(dataURL, UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps))
        {
            Fail($"the level server address \"{dataURL}\" is not a web address", local: false);
            return;
        }
        var baseUrl = dataURL.EndsWith('/') ? dataURL : dataURL + "/";
        _download = StartSequence(GetData(baseUrl + "FALLGRID2/" + number + ".txt"));
    }

    /// <summary>Reads the text resource map/<paramref name="path"/><paramref name="number"/> now
    /// and, when it reads cleanly, notifies the controller within this call.</summary>
    public void LoadLocal(string path, int number)
    {
        var resource = "map/" + path + number;
        string text;
        try { text = Resources.LoadText(resource); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail($"{resource} cannot be read ({e.Message})", local: true);
            return;
        }
        if (text == null)
        {
            Fail($"{resource} does not exist", local: true);
            return;
        }
        bool stage = path.Contains("LEVEL", StringComparison.Ordinal);
        Accept(resource, text, divide: !stage, stage: stage, local: true);
    }

    /// <summary>Downloads <paramref name="address"/> and reads it as an arcade file (values divided
    /// by 10); only "AcadeManager" is notified.</summary>
    public IEnumerator GetData(string address)
    {
        var service = WebDownload.Service;
        if (service == null)
        {
            Fail("no web download on this platform", local: false);
            yield break;
        }
        float timeout = Math.Clamp(Settings.GetFloat(TimeoutSetting, 15f), 1f, 300f);
        DownloadRequest request;
        try { request = service.GetText(address, TimeSpan.FromSeconds(timeout), MaxDownloadBytes); }
        catch (Exception e)
        {
            Fail($"download of {address} could not start ({e.Message})", local: false);
            yield break;
        }
        _request = request;
        // The service has its own time limit; this one holds whatever the service does.
        double giveUpAt = Time.timeAsDouble + timeout + 1;
        while (!request.isDone)
        {
            if (Time.timeAsDouble >= giveUpAt) request.Cancel("timed out");
            else yield return null;
        }
        _request = null;
        _download = null;
        if (request.error != null)
        {
            Debug.Log("ERROR -----------------------------------------------------");
            Fail($"download of {address} failed ({request.error})", local: false);
            yield break;
        }
        Accept(address, request.text, divide: true, stage: false, local: false);
    }

    private void Accept(string from, string text, bool divide, bool stage, bool local)
    {
        var file = LevelParser.Parse(text, divide, out var parseError);
        if (file == null)
        {
            Fail($"{from}: {parseError}", local);
            return;
        }
        // A file that ends before its status or goals line keeps the previous one, as ever.
        var newStatus = file.status ?? status;
        var newMission = file.mission ?? mission;
        if (Check(newStatus, newMission, stage) is { } checkError)
        {
            Fail($"{from}: {checkError}", local);
            return;
        }
        if (newStatus == null || newMission == null) return;   // refused just above
        if (!local)
        {
            Debug.Log(newStatus.line);
            Debug.Log(newMission.line);
        }
        cubes = file.cubes;
        status = newStatus;
        mission = newMission;
        error = null;
        source = from;
        Notify(static controller => controller.gameReset(), local);
    }

    /// <summary>What the modes need of a file's status and goals, each of the right kind: a stage
    /// file's speeds, hazards and both goals, an arcade file's speed, hazards and row goal.
    /// Null when all is there.</summary>
    public static string? Check(LevelRecord? status, LevelRecord? mission, bool stage)
    {
        if (status == null) return "no status line";
        if (mission == null) return "no goals line";
        try
        {
            status.GetFloat("startSpeed");
            status.GetFloat("maxSpeed", 0);
            status.GetInt("lineUp");
            status.GetInt("makeBlock");
            if (stage)
            {
                if (status.GetInt("increaseSpeed") > 0) status.GetFloat("upSpeed");
                else status.GetFloat("upSpeed", 0);
            }
            else status.GetInt("increaseSpeed", 0);
        }
        catch (LevelFileException e) { return "status: " + e.Message; }
        var slots = stage ? new[] { "mission1", "mission2" } : new[] { "mission1" };
        foreach (var key in slots)
        {
            if (!mission.Has(key)) return $"goals: \"{key}\" is missing";
            if (!StageGoal.TryParse(mission.GetText(key), out _)) return $"goals: \"{key}\" is not two whole numbers joined by \"_\"";
        }
        return null;
    }

    private void Fail(string why, bool local)
    {
        error = why;
        Debug.Log("level file: " + why);
        Notify(controller => controller.levelError(why), local);
    }

    private static void Notify(Action<ILevelReceiver> tell, bool local)
    {
        Tell("AcadeManager", tell);
        if (local) Tell("LevelManager", tell);
    }

    private static void Tell(string objectName, Action<ILevelReceiver> tell)
    {
        if (GameObject.Find(objectName)?.GetComponent<ILevelReceiver>() is { } controller) tell(controller);
    }

    /// <summary>A download still running is given up: the newest request wins.</summary>
    private void CancelDownload()
    {
        if (_download != null) StopSequence(_download);
        _download = null;
        _request?.Cancel();
        _request = null;
    }

    public override void OnDestroy()
    {
        CancelDownload();
        base.OnDestroy();
    }
}
