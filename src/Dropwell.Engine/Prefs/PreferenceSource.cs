namespace Dropwell.Engine.Prefs;

/// <summary>Where a <see cref="FilePreferenceStore"/> found its contents when it was opened.</summary>
public enum PreferenceSource
{
    /// <summary>Nothing readable was there: a fresh start.</summary>
    Fresh,
    /// <summary>The file itself.</summary>
    File,
    /// <summary>The backup, because the file was missing or unreadable.</summary>
    Backup,
}
