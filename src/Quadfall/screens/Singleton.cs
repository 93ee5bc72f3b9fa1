using Quadfall.Platform;

namespace Quadfall.Screens;

/// <summary>
/// One instance per manager type, found in the loaded scene or created on first use on an object
/// named after the type that survives scene loads. Managers derive from it so that their removal
/// (in practice only when the app ends) stops further hand-outs.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Behaviour, new()
{
    private static T _instance;
    private static readonly object _lock = new();
    private static bool applicationIsQuitting;

    static Singleton() => Engine.OnReset(() =>
    {
        lock (_lock)
        {
            _instance = null;
            applicationIsQuitting = false;
        }
    });

    public static T Instance
    {
        get
        {
            if (applicationIsQuitting) return null;
            lock (_lock)
            {
                if (_instance != null && (_instance.gameObject == null || _instance.gameObject.IsDestroyed)) _instance = null;
                if (_instance == null)
                {
                    var existing = Engine.FindAll<T>();
                    if (existing.Count > 0) _instance = existing[0];
                    if (existing.Count < 2 && _instance == null)
                    {
                        var obj = new GameObject(typeof(T).Name);
                        _instance = obj.AddComponent<T>();
                        GameObject.DontDestroyOnLoad(obj);
                    }
                }
                return _instance;
            }
        }
    }

    /// <summary>True once the instance has been removed; from then on <see cref="Instance"/> is none.</summary>
    public static bool IsQuitting => applicationIsQuitting;

    public override void OnDestroy()
    {
        lock (_lock)
        {
            if (ReferenceEquals(this, _instance)) applicationIsQuitting = true;
        }
    }
}
