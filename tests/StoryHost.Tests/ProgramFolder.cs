namespace StoryHost.Tests;

/// <summary>The tests whose runs pack the content they play into the program's own folder (beside the built program,
/// where a run looks for its packaged bundle): each content would replace another's bundle under a run that is about
/// to load it, so they run one after another. Unlike <see cref="ProcessWide"/>, they run beside every other test.</summary>
[CollectionDefinition(Name)]
public sealed class ProgramFolder
{
    public const string Name = "program-folder";
}
