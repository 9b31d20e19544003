using Kesta.Engine.Platform;
using Kesta.Engine.Settings;

namespace Kesta.Host.Audio;

/// <summary>The player's persistent settings of the running engine, opened in the user's data folder on first use.</summary>
public static class PlayerSettings
{
    public static Settings Current
    {
        get
        {
            var runtime = EngineRuntime.RequireCurrent();
            var settings = runtime.GetService<Settings>();
            if (settings is null)
            {
                settings = new Settings(runtime.Application.DataFolder);
                runtime.SetService(settings);
            }
            return settings;
        }
    }
}
