using System.Numerics;

namespace Quadfall.Platform;

/// <summary>
/// Runs the game with no window: a fixed frame length, scripted keys and touches, preferences in
/// memory and a sound device that records. Creating one resets the engine, so each test starts clean.
/// </summary>
public sealed class HeadlessHost
{
    public readonly RecordingSoundOutput Sound = new();
    public readonly MemoryPreferenceStore Prefs = new();
    public float FrameSeconds = 1f / 60f;
    public readonly List<string> Log = new();

    private Vector2 _pointer;
    private bool _pointerDown;

    public HeadlessHost(int screenWidth = 720, int screenHeight = 1280, int seed = 1)
    {
        Engine.Reset();
        Screen.SetSize(screenWidth, screenHeight);
        Random.InitState(seed);
        PlayerPrefs.Store = Prefs;
        SoundOutput.Device = Sound;
        Debug.Sink = line => { lock (Log) Log.Add(line); };
    }

    public IReadOnlyList<SoundRequest> SoundsPlayed => Sound.Played;

    public void LoadScene(string name) => SceneManager.LoadSceneNow(name);

    /// <summary>Runs one frame of <see cref="FrameSeconds"/> (or the given length).</summary>
    public void Step(float? seconds = null)
    {
        Input.SetPointer(_pointer, _pointerDown);
        Engine.Frame(seconds ?? FrameSeconds);
    }

    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> have passed.</summary>
    public void Run(float seconds)
    {
        var end = Time.timeAsDouble + seconds - 1e-7;
        while (Time.timeAsDouble < end) Step();
    }

    /// <summary>Types text: the characters reach the game at the next frame.</summary>
    public void Type(string text)
    {
        foreach (var c in text) Input.AddTyped(c);
        Step();
    }

    public void KeyDown(KeyCode k) => Input.SetKey(k, true);
    public void KeyUp(KeyCode k) => Input.SetKey(k, false);

    /// <summary>Presses the key for one frame and lets it go on the next.</summary>
    public void Tap(KeyCode k)
    {
        KeyDown(k);
        Step();
        KeyUp(k);
        Step();
    }

    public void PointerDownAt(Vector2 ui)
    {
        _pointer = UIInput.UIToScreen(ui);
        _pointerDown = true;
    }

    public void PointerMoveTo(Vector2 ui) => _pointer = UIInput.UIToScreen(ui);

    public void PointerUp() => _pointerDown = false;

    /// <summary>Touches a UI position for one frame and lifts the finger on the next.</summary>
    public void Click(Vector2 ui)
    {
        PointerDownAt(ui);
        Step();
        PointerUp();
        Step();
    }

    /// <summary>A click pressed and let go between two frames: the host saw the press, the button is
    /// up again by the frame's start.</summary>
    public void QuickClick(Vector2 ui)
    {
        _pointer = UIInput.UIToScreen(ui);
        _pointerDown = false;
        Input.AddPointerPress();
        Step();
    }

    /// <summary>Clicks the centre of the named object (it must be active).</summary>
    public void Click(string objectName)
    {
        var o = GameObject.Find(objectName) ?? throw new InvalidOperationException($"no active object {objectName}");
        var p = o.position;
        Click(new Vector2(p.X, p.Y));
    }

    public GameObject Find(string name) => GameObject.Find(name);

    public T Find<T>(string name) where T : class => GameObject.Find(name)?.GetComponent<T>();
}
