using Raylib_cs;
using Quadfall.Platform;

namespace Quadfall.Desktop;

/// <summary>GPU copies of the pictures: sprites by name from assets/sprites, and decoded
/// run-time pictures (<see cref="Platform.Texture2D"/>). A picture that cannot be found is
/// remembered as missing, so it is looked up (and logged) once.</summary>
public sealed class TextureCache : IDisposable
{
    private readonly Dictionary<string, Raylib_cs.Texture2D?> _sprites = new();
    private readonly List<(WeakReference<Platform.Texture2D> owner, Raylib_cs.Texture2D tex)> _runtime = new();
    private int _sweepCountdown = 600;

    public Raylib_cs.Texture2D? Sprite(string name)
    {
        if (_sprites.TryGetValue(name, out var t)) return t;
        t = LoadSprite(name);
        _sprites[name] = t;
        return t;
    }

    private static Raylib_cs.Texture2D? LoadSprite(string name)
    {
        var path = Assets.ResolveInside(Path.Combine("sprites", name + ".png"));
        if (path == null || !File.Exists(path))
        {
            Assets.ReportMissing(name);
            return null;
        }
        if (Assets.PictureFileProblem(path) is { } problem)
        {
            Debug.Log($"picture {name} is refused ({problem}); a placeholder is drawn");
            return null;
        }
        var image = Raylib.LoadImage(path);
        if (image.Width == 0 || image.Height == 0)
        {
            Debug.Log($"picture {name} could not be decoded; a placeholder is drawn");
            Raylib.UnloadImage(image);
            return null;
        }
        // The smaller sizes are made here and uploaded with the picture. Made by the GPU instead
        // (GenTextureMipmaps) in the middle of a frame, they left the software renderer waiting on
        // every later frame that used the picture: 10 times the frame's drawing time.
        Raylib.ImageMipmaps(ref image);
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (tex.Id == 0) return null;
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        return tex;
    }

    /// <summary>The GPU copy of a run-time picture, decoded on first use; null when it cannot be decoded.</summary>
    public Raylib_cs.Texture2D? Runtime(Platform.Texture2D picture)
    {
        if (picture?.encoded == null || picture.encoded.Length == 0) return null;
        if (picture.hostData is Raylib_cs.Texture2D ready) return ready;
        if (picture.hostData is string) return null; // decoding failed before
        if (Assets.PictureProblem(picture.encoded) is { } problem)
        {
            picture.hostData = "refused";
            Debug.Log($"a downloaded picture is refused ({problem})");
            return null;
        }
        var image = Raylib.LoadImageFromMemory(FileType(picture.encoded), picture.encoded);
        if (image.Width == 0 || image.Height == 0)
        {
            picture.hostData = "undecodable";
            Debug.Log("a downloaded picture could not be decoded");
            return null;
        }
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        if (picture.width == 0) picture.width = tex.Width;
        if (picture.height == 0) picture.height = tex.Height;
        picture.hostData = tex;
        _runtime.Add((new WeakReference<Platform.Texture2D>(picture), tex));
        return tex;
    }

    private static string FileType(byte[] b)
    {
        if (b.Length > 3 && b[0] == 0x89 && b[1] == (byte)'P') return ".png";
        if (b.Length > 2 && b[0] == 0xFF && b[1] == 0xD8) return ".jpg";
        if (b.Length > 2 && b[0] == (byte)'G' && b[1] == (byte)'I') return ".gif";
        if (b.Length > 2 && b[0] == (byte)'B' && b[1] == (byte)'M') return ".bmp";
        return ".png";
    }

    /// <summary>Once in a while, frees the GPU copies of run-time pictures nobody holds any more.</summary>
    public void Sweep()
    {
        if (--_sweepCountdown > 0) return;
        _sweepCountdown = 600;
        for (int i = _runtime.Count - 1; i >= 0; i--)
        {
            if (_runtime[i].owner.TryGetTarget(out _)) continue;
            Raylib.UnloadTexture(_runtime[i].tex);
            _runtime.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var t in _sprites.Values) if (t is { } tex) Raylib.UnloadTexture(tex);
        foreach (var (_, tex) in _runtime) Raylib.UnloadTexture(tex);
        _sprites.Clear();
        _runtime.Clear();
    }
}
