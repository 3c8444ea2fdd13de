namespace Carom.Engine.Core;

/// <summary>The application's private storage folder: the save file, settings and logs live here.</summary>
public static class Storage
{
    /// <summary>$XDG_DATA_HOME/carom, else ~/.local/share/carom.</summary>
    public static string DefaultPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg)) return Path.Combine(xdg, "carom");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Environment.GetEnvironmentVariable("HOME") ?? ".";
        return Path.Combine(home, ".local", "share", "carom");
    }
}
