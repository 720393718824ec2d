using System.Diagnostics;
using Raylib_cs;

namespace Pelvane.Engine.RaylibBackend;

/// <summary>
/// A small window with a short message, for when the game cannot start: closes on any key, a click,
/// the close button or after a few seconds. Without a display it does nothing.
/// </summary>
public static class MessageWindow
{
    public static void Show(string title, string headline, string detail, double seconds = 10)
    {
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            Raylib.SetConfigFlags(ConfigFlags.VSyncHint);
            Raylib.InitWindow(720, 150, title);
            if (!Raylib.IsWindowReady()) return;
            Raylib.SetTargetFPS(30);
            var clock = Stopwatch.StartNew();
            var slate = new Raylib_cs.Color(17, 29, 40, 255);
            var red = new Raylib_cs.Color(219, 66, 56, 255);
            var grey = new Raylib_cs.Color(199, 207, 217, 255);
            while (!Raylib.WindowShouldClose() && clock.Elapsed.TotalSeconds < seconds)
            {
                if (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left)) break;
                Raylib.BeginDrawing();
                Raylib.ClearBackground(slate);
                Raylib.DrawRectangle(18, 24, 6, 102, red);
                Raylib.DrawText(headline, 40, 30, 20, Raylib_cs.Color.White);
                Raylib.DrawText(detail, 40, 66, 16, grey);
                Raylib.DrawText("PRESS ANY KEY TO CLOSE", 40, 104, 14, grey);
                Raylib.EndDrawing();
            }
            Raylib.CloseWindow();
        }
        catch (Exception)
        {
            // the console line already said it
        }
    }
}
