using System.Diagnostics;
using StoryHost.Platform.UI;

namespace StoryHost.Tests.Demo;

/// <summary>The diary page's video reads right in both languages: the picture carries no words, the page's caption
/// over it is in the player's language.</summary>
public sealed class DiaryTests
{
    [Theory]
    [InlineData("en", "Diary · Day 3")]
    [InlineData("zh", "日记 · 第三天")]
    public void The_caption_over_the_video_is_in_the_players_language(string lang, string caption)
    {
        using var h = new DemoHarness().Play();
        h.Eval($"App.setLanguage('{lang}')");
        Assert.True(h.Click("btnStory"));
        h.T.Steps(3);
        Assert.True(h.Click("btnDiary"));
        h.T.Steps(3);
        var video = h.Find("MainCanvas/SafeArea/Diary")!.GetComponentsInChildren<RawImage>().Single(r => r.name == "DiaryVideo");
        Assert.Equal(caption, video.transform.Find("Caption")!.GetComponent<Text>()!.text);
        Assert.Equal([], h.LogErrors());
    }

    // Words drawn into a picture are sharp edges: neighbouring pixels a long way apart in brightness. The demo's
    // videos are soft colours and shapes of their own, whose neighbours stay close.
    [Theory]
    [InlineData("Resources/Textures/notBook/diaryVideo/diary1.mp4")]
    public void The_diary_video_has_no_words_burned_in(string file)
    {
        const int w = 240, h = 180;
        var frames = Gray(Path.Combine(DemoHarness.ContentDir, file), w, h);
        if (frames == null) return; // no ffmpeg on this machine
        Assert.True(frames.Length >= w * h * 3, "fewer than three frames decoded");
        var sharp = 0;
        for (var f = 0; f < frames.Length / (w * h); f++)
            for (var y = 0; y < h; y++)
                for (var x = 1; x < w; x++)
                {
                    var i = f * w * h + y * w + x;
                    if (Math.Abs(frames[i] - frames[i - 1]) > 60) sharp++;
                }
        Assert.True(sharp < 20, $"{sharp} sharp edges: the picture has writing in it");
    }

    private static byte[]? Gray(string file, int w, int h)
    {
        var start = new ProcessStartInfo("ffmpeg") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-v", "error", "-nostdin", "-i", file, "-vf", $"fps=2,scale={w}:{h}", "-f", "rawvideo", "-pix_fmt", "gray", "-" })
            start.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(start)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            using var bytes = new MemoryStream();
            p.StandardOutput.BaseStream.CopyTo(bytes);
            p.WaitForExit();
            return p.ExitCode == 0 ? bytes.ToArray() : throw new Xunit.Sdk.XunitException($"ffmpeg cannot read {file}");
        }
        catch (System.ComponentModel.Win32Exception) { return null; }
    }
}
