/*
 * Starts the app as a separate process on a copy of the watch-content scripts, breaks a script,
 * and checks both the printed lines and the pixels of a screenshot. One test breaks Counter.lua
 * during the run, the other breaks Main.lua beforehand. TextPixels counts text-coloured pixels in
 * a horizontal band, so the checks depend on where the text is drawn and roughly in which colour,
 * not on its exact shape.
 */
using System.Diagnostics;
using Xunit;

namespace Kesta.App.Tests.Commands;

/// <summary>
/// The reload error overlay and the error screen in a real window (Xvfb): the app runs as a process, the test breaks
/// a script while it runs, and the screenshot's pixels show the text.
/// </summary>
public sealed class WatchWindowTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "kesta-app-tests", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Each test edits this copy, so the scripts in the repository stay as they are.
    /// </summary>
    private readonly string source;

    public WatchWindowTests()
    {
        source = Path.Combine(root, "content");
        string from = Path.Combine(Kesta.Testing.KestaProcess.RepositoryRoot, "tests", "Kesta.App.Tests", "Commands", "watch-content");
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(source, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose()
    {
        // Files that cannot be deleted are left in the temp folder, where the GUID in the name
        // keeps them apart from other tests.
        try
        {
            Directory.Delete(root, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Replaces each occurrence of the text. The search text must match the script exactly, newline
    /// included, or the file is written back unchanged.
    /// </summary>
    private void EditMain(string from, string to)
    {
        string main = Path.Combine(source, "Assets", "Lua", "Main.lua");
        File.WriteAllText(main, File.ReadAllText(main).Replace(from, to, StringComparison.Ordinal));
    }

    /// <summary>Pixels of the text colours (the overlay's yellow, the error screen's reds) in a band of rows.</summary>
    private static (int Yellow, int Red) TextPixels(string shot, double fromRow, double toRow)
    {
        // Decoding to RGB gives three bytes per pixel whatever the PNG holds, which the index
        // below depends on.
        var image = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(shot), StbImageSharp.ColorComponents.RedGreenBlue);
        int yellow = 0, red = 0;
        // The band runs from the first row up to but not including the last: 0 to 0.1 of 2400 rows
        // is rows 0 to 239.
        for (int y = (int)(image.Height * fromRow); y < (int)(image.Height * toRow); y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                // At width 1080, the pixel at x 5, y 2 starts at byte (2 * 1080 + 5) * 3 = 6495.
                int i = (y * image.Width + x) * 3;
                int r = image.Data[i], g = image.Data[i + 1], b = image.Data[i + 2];
                // Green separates the two colours: (255, 220, 80) counts as yellow and (255, 90,
                // 90) as red, while (220, 140, 60) falls in the gap and counts as neither.
                if (r > 200 && g > 150 && b < 110) yellow++;
                else if (r > 200 && g < 130 && b < 130) red++;
            }
        }
        return (yellow, red);
    }

    [Kesta.Testing.WindowFact]
    public void A_syntax_error_saved_while_the_game_runs_is_shown_over_the_frame_and_the_game_keeps_drawing()
    {
        // Slow frames, so that the run is still going when the test has broken the script.
        EditMain("function GameUpdate(dt)\n", "function GameUpdate(dt)\n    local t = os.clock(); while os.clock() - t < 0.02 do end\n");
        string shot = Path.Combine(root, "overlay.png");
        using var app = Kesta.Testing.KestaProcess.StartApp("run", "--content", source, "--watch", "--frames", "150", "--screenshot", shot,
            "--data-dir", Path.Combine(root, "data"));
        var lines = new List<string>();
        string? line;
        bool broke = false;
        // ReadLine gives null once the app closes its output, so this loop both waits for the
        // right moment and collects the log until the end.
        while ((line = app.StandardOutput.ReadLine()) is not null)
        {
            lines.Add(line);
            // The first tick proves that the scripts are running, so the error comes from a reload
            // and not from the start. The flag keeps it to one edit.
            if (!broke && line == "watch: tick v1")
            {
                broke = true;
                string counter = Path.Combine(source, "Assets", "Lua", "Counter.lua");
                File.WriteAllText(counter, File.ReadAllText(counter).Replace("function M.count()", "function M.count("));
            }
        }
        app.WaitForExit();
        string output = string.Join("\n", lines) + "\n" + app.StandardError.ReadToEnd();
        Assert.True(app.ExitCode == 0, output);
        int failed = lines.FindIndex(l => l.StartsWith("reload failed: Counter.lua: Assets/Lua/Counter.lua:32:", StringComparison.Ordinal));
        int written = lines.FindIndex(l => l.Contains("screenshot of frame 150", StringComparison.Ordinal));
        // FindIndex gives -1 for a missing line, so this also requires both lines to exist. The
        // failure has to come first, or the picture might be from before the banner.
        Assert.True(failed >= 0 && written > failed, output);

        var (yellow, _) = TextPixels(shot, 0, 0.1);
        Assert.True(yellow > 500, $"{yellow} yellow pixels in the banner");
    }

    [Kesta.Testing.WindowFact]
    public void Scripts_that_do_not_start_show_the_error_screen_with_the_traceback_and_the_reload_key()
    {
        EditMain("function Main()\n", "function Main()\n    error('not today')\n");
        string shot = Path.Combine(root, "error.png");
        var (code, stdout, stderr) = Kesta.Testing.KestaProcess.Run(TimeSpan.FromMinutes(2),
            "run", "--content", source, "--frames", "10", "--screenshot", shot, "--data-dir", Path.Combine(root, "data"));
        // With a window, scripts that fail to start do not end the run: it draws its ten frames
        // and exits with 0.
        Assert.True(code == 0, stdout + stderr);
        Assert.Contains("kesta: the scripts did not start: Assets/Lua/Main.lua:6: not today", stdout);

        // The title and message are looked for in the top fifth and the reload line in the bottom
        // fifth, so text drawn elsewhere does not count.
        var (_, red) = TextPixels(shot, 0, 0.2);
        var (yellow, _) = TextPixels(shot, 0.8, 1);
        Assert.True(red > 1000, $"{red} red pixels of the title and the message");
        Assert.True(yellow > 300, $"{yellow} yellow pixels of the reload line");
    }
}
