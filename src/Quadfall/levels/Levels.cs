using System.Globalization;
using System.Text.Json.Nodes;
using Quadfall.Platform;
using Quadfall.Screens;

namespace Quadfall.Levels;

/// <summary>
/// Stand-in level loader until the full loader lands: reads "map/LEVEL/n" and "map/Arcade/n",
/// fills <see cref="cubes"/>, <see cref="status"/> and <see cref="mission"/> and notifies
/// "AcadeManager" and "LevelManager" by name. A bad file notifies nobody.
/// </summary>
public sealed class Levels : Singleton<Levels>
{
    public int[,] cubes = new int[1, 1];
    public JsonObject status = new();
    public JsonObject mission = new();
    public bool isTest;
    public string dataURL = "";

    public override void Awake() => GameObject.DontDestroyOnLoad(gameObject);

    public void LoadLevel(int stage)
    {
        cubes = new int[19, 11];
        LoadLocal("LEVEL/", stage);
    }

    public void Load(int number)
    {
        cubes = new int[19, 11];
        LoadLocal("Arcade/", number);
    }

    public void LoadLocal(string path, int number)
    {
        var text = Resources.LoadText("map/" + path + number);
        if (text == null) return;
        if (!Parse(text, path.Contains("LEVEL"))) return;
        GameObject.SendMessageTo("AcadeManager", "gameReset");
        GameObject.SendMessageTo("LevelManager", "gameReset");
    }

    private bool Parse(string text, bool asWritten)
    {
        var lines = text.Replace("\r\n", "\n").Replace('\r', '\n').Split('\n');
        int r = 20;
        for (int k = 0; k < lines.Length; k++, r--)
        {
            var line = lines[k];
            if (line.Length < 3) return true;
            try
            {
                if (k == 0) status = JsonNode.Parse(line) as JsonObject ?? throw new FormatException();
                else if (k == 1) mission = JsonNode.Parse(line) as JsonObject ?? throw new FormatException();
                else
                {
                    if (r < 0) return false;
                    var pieces = line.Split(',');
                    if (pieces.Length - 1 > 11) return false;
                    for (int i = 0; i < pieces.Length - 1; i++)
                    {
                        int v = int.Parse(pieces[i].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture);
                        cubes[r, i] = asWritten ? v : v / 10;
                    }
                }
            }
            catch (Exception e) when (e is FormatException or OverflowException or System.Text.Json.JsonException)
            {
                Debug.Log("level file: " + e.Message);
                return false;
            }
        }
        return true;
    }
}
