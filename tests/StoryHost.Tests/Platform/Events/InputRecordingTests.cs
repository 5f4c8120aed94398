/*
 * Checks that input written to a file and loaded again gives the same state in every frame, and
 * that a malformed file is refused with a message naming the problem. The first test wraps a
 * scripted source in a recorder, keeps a snapshot after each poll, then polls a replay the same
 * number of times and compares the two frame by frame.
 */
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Input;
using StoryHost.Tests.Content;

namespace StoryHost.Tests.Platform.Events;

/// <summary>A recorded session plays back frame for frame, and a broken recording is refused with where it broke.</summary>
public sealed class InputRecordingTests : IDisposable
{
    readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// The keys each snapshot looks at; a key used in the script but missing here would go
    /// uncompared.
    /// </summary>
    static readonly KeyCode[] _keys = [KeyCode.A, KeyCode.Space, KeyCode.Escape];

    [Fact]
    public void EveryFrameOfAReplayReportsWhatTheRecordedFrameDid()
    {
        var live = new ScriptedInputSource();
        var path = _dir["session.jsonl"];
        var seen = new List<InputFrame>();
        // The recorder is disposed at the end of this block, before the file is loaded below.
        using (var recorder = new RecordingInputSource(live, path, new Dictionary<string, string> { ["seed"] = "3" }))
        {
            // The change comes before the poll and the snapshot after it, so each snapshot holds
            // the state its own frame recorded. The count so far serves as the frame number.
            void Frame(Action change)
            {
                change();
                recorder.Poll();
                seen.Add(InputFrame.Of(recorder, seen.Count, _keys));
            }
            Frame(() => { });
            Frame(() => live.PressAt(new Vector2(10, 20)));
            Frame(() => live.MoveTo(new Vector2(15, 25)));
            Frame(() => live.Type("hé"));
            Frame(() => live.Type("hé")); // the same typing twice in a row is two frames of typing
            Frame(() => live.Scroll(new Vector2(0, 1)).HoldKey(KeyCode.Space));
            Frame(() => { });
            Frame(() => live.Release().ReleaseKey(KeyCode.Space));
            Frame(() => live.Tilt = new Vector3(1, 0, 0));
            Frame(() => { });
        }

        var recording = InputRecording.Load(path);
        Assert.Equal("3", recording.Options["seed"]);
        Assert.True(recording.Frames.Count < seen.Count, "only changes are kept");
        var replay = new ReplayInputSource(recording);
        for (var f = 0; f < seen.Count; f++)
        {
            replay.Poll();
            Assert.True(InputFrame.Of(replay, f, _keys).SameState(seen[f]), $"frame {f} differs");
        }
        Assert.True(replay.Finished);
    }

    [Theory]
    [InlineData("", "is empty")]
    [InlineData("{\"seed\":\"1\"}", "is not an input recording")]
    [InlineData("{\"format\":\"storyhost-input\"}\n{\"f\":5}\n{\"f\":2}", ":3: frames must come in order")]
    [InlineData("{\"format\":\"storyhost-input\"}\nnot json", ":2:")]
    public void ABrokenRecordingSaysWhere(string text, string message)
    {
        File.WriteAllText(_dir["bad.jsonl"], text);
        var e = Assert.Throws<InvalidDataException>(() => InputRecording.Load(_dir["bad.jsonl"]));
        Assert.Contains(message, e.Message);
    }
}
