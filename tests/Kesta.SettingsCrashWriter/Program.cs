using SettingsStore = Kesta.Engine.Settings.Settings;

// Usage: Kesta.SettingsCrashWriter FOLDER
// Saves generation after generation into FOLDER, each one consistent in itself (every value derived from the
// generation number), and says "ready" once the first is on disk. The test kills it at a random moment and
// checks that what it finds is one whole generation.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Kesta.SettingsCrashWriter FOLDER");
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
