using System.Runtime.InteropServices;
using Raylib_cs;
using RlImage = Raylib_cs.Image;

namespace Cubrava.Engine.Windowing;

/// <summary>The game's icon as the system takes it: on the window, and as a PNG file for a launcher.</summary>
public static unsafe class IconImages
{
    /// <summary>Gives the open window these icons; the system picks the size it shows. raylib keeps a copy.</summary>
    internal static void SetOnWindow(IReadOnlyList<Sprite> icons)
    {
        if (icons.Count == 0)
        {
            return;
        }

        var handles = new GCHandle[icons.Count];
        var images = new RlImage[icons.Count];
        try
        {
            for (int i = 0; i < icons.Count; i++)
            {
                handles[i] = GCHandle.Alloc(icons[i].Pixels, GCHandleType.Pinned);
                images[i] = ImageOf(icons[i], (void*)handles[i].AddrOfPinnedObject());
            }

            fixed (RlImage* first = images)
            {
                Raylib.SetWindowIcons(first, images.Length);
            }
        }
        finally
        {
            foreach (var h in handles)
            {
                if (h.IsAllocated)
                {
                    h.Free();
                }
            }
        }
    }

    /// <summary>Writes a sprite as a PNG file; needs no window. False, with an error line, when it cannot be written.</summary>
    public static bool SavePng(Sprite sprite, string path)
    {
        // raylib would say on the terminal that the file was saved: only its warnings are wanted.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        fixed (uint* pixels = sprite.Pixels)
        {
            if (Raylib.ExportImage(ImageOf(sprite, pixels), path))
            {
                return true;
            }
        }

        Log.Error($"Host: the icon could not be written to {path}");
        return false;
    }

    // A sprite's pixels are RGBA bytes from the top row down, as raylib's 32-bit images are.
    private static RlImage ImageOf(Sprite sprite, void* pixels) => new()
    {
        Data = pixels,
        Width = sprite.Width,
        Height = sprite.Height,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };
}
