using System.Runtime.InteropServices;
using Raylib_cs;
using Seafloor.Content.Art;

namespace Seafloor.Desktop.Window;

/// <summary>Gives the window the game's icon, painted at the sizes a title bar and a task switcher use.</summary>
public static class WindowIcon
{
    public static readonly int[] Sizes = [32, 64];

    public static unsafe void Set()
    {
        var images = stackalloc Image[Sizes.Length];
        for (var i = 0; i < Sizes.Length; i++)
        {
            var size = Sizes[i];
            var pixels = AppIcon.Paint(size);
            images[i] = Raylib.GenImageColor(size, size, Color.Blank);
            Marshal.Copy(pixels, 0, (nint)images[i].Data, pixels.Length);
        }
        Raylib.SetWindowIcons(images, Sizes.Length);
        for (var i = 0; i < Sizes.Length; i++) Raylib.UnloadImage(images[i]);
    }
}
