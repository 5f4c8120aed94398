namespace StoryHost.Cli;

/// <summary>
/// One option of a command: "--name" alone (a flag) or "--name VALUE". An option with a setting key
/// overrides that setting, so the same value can also come from storyhost.json or the environment.
/// </summary>
public sealed record CommandOption(string Name, string? ValueName, string Help, string? SettingKey = null, bool Repeatable = false)
{
    public bool TakesValue => ValueName != null;
}
