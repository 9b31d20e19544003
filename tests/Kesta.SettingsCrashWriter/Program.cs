using SettingsStore = Kesta.Engine.Settings.Settings;

// Usage: Kesta.SettingsCrashWriter FOLDER
// Saves generation after generation into FOLDER, each one consistent in itself (every value derived from the
// generation number), and says "ready" once the first is on disk. The test kills it at a random moment and
// checks that what it finds is one whole generation.
//
// Usage: Kesta.SettingsCrashWriter FOLDER NAME FRAMES
// As a game sharing FOLDER with another would: each frame sets NAME.frame and a value of its own, and saves.
// Exits 0 when every save succeeded and nothing was logged, else 1 with the log on standard error.
if (args.Length == 3)
{
    var log = new ErrorSink();
    Kesta.Engine.Logging.Log.SetSinks(log);
    var shared = new SettingsStore(args[0]);
    int frames = int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture);
    int failed = 0;
    for (int frame = 1; frame <= frames; frame++)
    {
        shared.SetInt(args[1] + ".frame", frame);
        shared.SetString(args[1] + ".text", new string('x', frame % 64));
        if (!shared.Save())
            failed++;
    }
    return failed == 0 && log.Count == 0 ? 0 : 1;
}
// Usage: Kesta.SettingsCrashWriter FOLDER --background
// Two sliders moving every frame (a millisecond each), each change saved in the background as the game's volume
// sliders are; every value derived from the generation number. Says "ready" once the first save is on disk.
if (args.Length == 2 && args[1] == "--background")
{
    var sliders = new SettingsStore(args[0]);
    int at = sliders.GetInt("generation");
    bool ready = false;
    while (true)
    {
        at++;
        sliders.SetInt("generation", at);
        sliders.SetFloat("music", at * 0.25f);
        sliders.SetFloat("sound", at * 0.5f);
        sliders.SetString("payload", new string((char)('a' + at % 26), 64 * 1024) + at);
        sliders.SaveInBackground();
        if (!ready)
        {
            sliders.Flush();
            ready = true;
            Console.Out.WriteLine("ready");
            Console.Out.Flush();
        }
        Thread.Sleep(1);
    }
}
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Kesta.SettingsCrashWriter FOLDER [NAME FRAMES | --background]");
    return 2;
}

var settings = new SettingsStore(args[0]);
int generation = settings.GetInt("generation");
bool announced = false;
while (true)
{
    generation++;
    settings.SetInt("generation", generation);
    settings.SetFloat("half", generation * 0.5f);
    // Large enough that a save takes a while, so kills land inside one.
    settings.SetString("payload", new string((char)('a' + generation % 26), 256 * 1024) + generation);
    if (!settings.Save())
        return 1;
    if (!announced)
    {
        announced = true;
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
    }
}

// Whatever the store logs goes to standard error as it happens; any of it fails the run.
sealed class ErrorSink : Kesta.Engine.Logging.ILogSink
{
    private int count;

    public int Count => Volatile.Read(ref count);

    public void Write(Kesta.Engine.Logging.LogLevel level, string message)
    {
        Interlocked.Increment(ref count);
        Console.Error.WriteLine(message);
    }
}
