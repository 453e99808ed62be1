using System.Numerics;
using Raylib_cs;
using Seafloor.Game.Screens;

namespace Seafloor.Desktop.Rendering;

/// <summary>Draws the pause menu (and its quit question) over the stopped game.</summary>
public static class PauseMenuDrawing
{
    public static void Draw(PauseMenu menu, UiFont font, int width, int height)
    {
        if (!menu.IsShown) return;
        var s = menu.Scale(width, height);
        // Near-opaque: at a large interface scale the title reaches the heads-up display's
        // place, and the two must not be read over each other.
        Raylib.DrawRectangle(0, 0, width, height, new Color(4, 20, 32, 250));
        var asking = menu.AskingToQuit;
        var title = asking ? PauseMenu.QuitQuestion : "Paused";
        var size = 64 * s;
        var m = font.Measure(title, size);
        font.Draw(title, new Vector2((width - m.X) / 2, height / 2f - 190 * s), size, Color.White);
        if (asking)
        {
            var ns = 28 * s;
            var nm = font.Measure(PauseMenu.QuitNote, ns);
            font.Draw(PauseMenu.QuitNote, new Vector2((width - nm.X) / 2, height / 2f - 120 * s), ns, new Color(220, 235, 245, 255));
        }
        for (var i = 0; i < menu.Items; i++)
        {
            var r = menu.ItemRect(i, width, height);
            UiRenderer.DrawShape(r, "pill", new Color(30, 110, 150, 235));
            // The focus looks as it does on every other screen: a pale ring around the button, not a fill.
            if (i == menu.Selected) FocusLook.Draw(r, 1f, s);
            var label = menu.Label(i);
            var ts = 32 * s;
            var lm = font.Measure(label, ts);
            font.Draw(label, new Vector2(r.X + (r.Width - lm.X) / 2, r.Y + (r.Height - lm.Y) / 2), ts, Color.White);
        }
    }
}
