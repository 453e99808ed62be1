using System.Runtime.InteropServices;
using Raylib_cs;
using Seafloor.Content.Art;

namespace Seafloor.Desktop.Window;

/// <summary>Gives the window the game's icon, painted at the sizes a title bar and a task switcher use.</summary>
public static class WindowIcon
{
    public static readonly int[] Sizes = [32, 64];

    /// <summary>The icon's RGBA pixels at each of <see cref="Sizes"/>: painting needs no window, so it can be done before one opens.</summary>
    public static byte[][] Paint() => [.. Sizes.Select(AppIcon.Paint)];

    /// <param name="painted">What <see cref="Paint"/> gave, when it was painted beforehand.</param>
    public static unsafe void Set(byte[][]? painted = null)
    {
        painted ??= Paint();
        var images = stackalloc Image[Sizes.Length];
        for (var i = 0; i < Sizes.Length; i++)
        {
            var size = Sizes[i];
            var pixels = painted[i];
            images[i] = Raylib.GenImageColor(size, size, Color.Blank);
            Marshal.Copy(pixels, 0, (nint)images[i].Data, pixels.Length);
        }
        Raylib.SetWindowIcons(images, Sizes.Length);
        for (var i = 0; i < Sizes.Length; i++) Raylib.UnloadImage(images[i]);
    }
}
