namespace StoryHost.Cli;

/// <summary>One line of the system library table: when it is needed, what kind of thing it is, its name, and the
/// Debian package that carries it.</summary>
public sealed record SystemLibrary(string Need, string Kind, string Name, string Package)
{
    public const string Library = "lib";
    public const string Font = "font";
    public const string Program = "program";
}
