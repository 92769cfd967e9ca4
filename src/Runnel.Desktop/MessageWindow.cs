using Raylib_cs;

namespace Runnel.Desktop;

/// <summary>
/// A small window that shows one message until it is closed or any key or button is pressed: what a player who
/// started the game from a desktop icon (and sees no terminal) is told when the game cannot start.
/// </summary>
public static class MessageWindow
{
    /// <summary>Shows the message when a display is there; returns false when no window could open.</summary>
    public static bool TryShow(string title, string message, int? frames = null)
    {
        if (!OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS()
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return false;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(480, 200, title);
        if (!Raylib.IsWindowReady()) return false;
        Raylib.SetTargetFPS(30);
        string[] lines = Wrap(message, 44);
        for (int frame = 0; !Raylib.WindowShouldClose() && (frames is null || frame < frames); frame++)
        {
            if (frame > 0 && (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left))) break;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(32, 36, 44, 255));
            for (int i = 0; i < lines.Length; i++) Raylib.DrawText(lines[i], 20, 24 + 22 * i, 18, Color.RayWhite);
            Raylib.DrawText("Press any key to close", 20, 200 - 36, 16, Color.Gray);
            Raylib.EndDrawing();
        }
        Raylib.CloseWindow();
        return true;
    }

    static string[] Wrap(string text, int width)
    {
        var lines = new List<string>();
        var line = new System.Text.StringBuilder();
        foreach (string word in text.Split(' '))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > width)
            {
                lines.Add(line.ToString());
                line.Clear();
            }
            if (line.Length > 0) line.Append(' ');
            line.Append(word);
        }
        if (line.Length > 0) lines.Add(line.ToString());
        return lines.ToArray();
    }
}
