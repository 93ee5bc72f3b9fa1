using Raylib_cs;
using Quadfall.Platform;

namespace Quadfall.Desktop;

/// <summary>
/// Reads the strip of the screen the game asked for (the saved game's cover) right after the
/// frame is drawn, as a PNG. Wide windows are scaled down to <see cref="MaxWidth"/> pixels so the
/// cover stays a small upload.
/// </summary>
public static class CoverCapture
{
    public const int MaxWidth = 540;

    public static void Serve(ViewLayout view)
    {
        if (!ScreenCapture.TakeRequest(out var r)) return;
        try
        {
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            // The game counts y from the bottom edge of its view; the window from the top.
            int x = view.X + Math.Clamp(r.x, 0, view.Width);
            int w = Math.Clamp(r.w, 1, view.Width - (x - view.X));
            int h = Math.Clamp(r.h, 1, view.Height);
            int top = view.Y + Math.Clamp(view.Height - r.y - h, 0, view.Height - h);
            Raylib.ImageCrop(ref image, new Rectangle(x, top, w, h));
            if (w > MaxWidth) Raylib.ImageResize(ref image, MaxWidth, Math.Max(1, h * MaxWidth / w));
            int size = 0;
            byte[]? png = null;
            unsafe
            {
                byte* data;
                fixed (byte* type = ".png\0"u8) data = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
                if (data != null && size > 0)
                {
                    png = new byte[size];
                    new ReadOnlySpan<byte>(data, size).CopyTo(png);
                    Raylib.MemFree(data);
                }
            }
            ScreenCapture.Complete(png, image.Width, image.Height);
            Raylib.UnloadImage(image);
        }
        catch (Exception e)
        {
            Debug.Log("cover not read: " + e.Message);
        }
    }
}
