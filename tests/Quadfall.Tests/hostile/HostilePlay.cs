using Quadfall.Platform;
using Quadfall.Scenes;
using Quadfall.State;

namespace Quadfall.Tests.hostile;

/// <summary>One scene started on a fresh host and played a little with a few keys; whatever throws
/// or is logged as failed is written down against the hostile value that caused it.</summary>
internal static class HostilePlay
{
    public static void Play(List<string> failures, string key, object value, string scene,
        Action<HeadlessHost> arrange, KeyCode[] keys, float gap, float settle)
    {
        var host = new HeadlessHost();
        Vars.RegionSource = () => "US";
        arrange?.Invoke(host);
        SceneCatalog.RegisterAll();
        var shown = value is string s && s.Length > 30 ? s[..30] + "…" : value.ToString();
        try
        {
            host.LoadScene(scene);
            host.Run(1f);
            foreach (var k in keys)
            {
                host.Tap(k);
                host.Run(gap);
            }
            host.Run(settle);
        }
        catch (Exception e) { failures.Add($"{key}={shown}: {e.GetType().Name} {e.Message}"); }
        foreach (var line in host.Log.Where(l => l.Contains(" failed: ")).Take(1))
            failures.Add($"{key}={shown}: {line.Split('\n')[0]}");
    }
}
