/*
 * Measures, for each emoji listed in emoji.txt, how much of its picture differs from the two chat
 * bubble colours. Emoji supplies the codes as theory cases, and the test cuts that code's cell out
 * of the decoded atlas and counts its pixels against each bubble.
 */
using System.Globalization;
using StoryHost.Platform.Assets;

namespace StoryHost.Tests.Demo;

/// <summary>The chat's emoji pictures are seen on the bubbles they sit on.</summary>
public sealed class EmojiAtlasTests
{
    private static readonly string _folder = Path.Combine(DemoHarness.ContentDir, "Resources", "Textures", "emoji");

    /// <summary>
    /// The first word of each line that is not blank is the code, so a new line in the list becomes
    /// a new test case.
    /// </summary>
    public static TheoryData<string> Emoji()
    {
        var data = new TheoryData<string>();
        foreach (var line in File.ReadAllLines(Path.Combine(_folder, "emoji.txt")).Where(l => l.Trim().Length > 0))
            data.Add(line.Split(' ')[0]);
        return data;
    }

    // The other's bubble is white, the player's pink (the chat prefabs' colours).
    [Theory]
    [MemberData(nameof(Emoji))]
    public void MostOfEveryEmojiStandsOutOnBothBubbles(string code)
    {
        var atlas = ImageCodec.Decode(File.ReadAllBytes(Path.Combine(_folder, "emoji_atlas.png")))!.Value;
        // After the code come x, y, width and height as fractions of the atlas. The invariant
        // culture keeps "0.5" readable where the decimal sign is a comma.
        var cell = File.ReadAllLines(Path.Combine(_folder, "emoji.txt")).Select(l => l.Split(' ')).First(p => p[0] == code)
            .Skip(1).Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        // texture coordinates count from the bottom left, the image's rows from the top
        var (x0, x1) = ((int)MathF.Round(cell[0] * atlas.Width), (int)MathF.Round((cell[0] + cell[2]) * atlas.Width));
        // Flips the rows: with a height of 512, y 0.75 and cell height 0.25 give rows 0 to 128.
        var (y0, y1) = ((int)MathF.Round((1 - cell[1] - cell[3]) * atlas.Height), (int)MathF.Round((1 - cell[1]) * atlas.Height));
        foreach (var bubble in new[] { (255, 255, 255), (0xFF, 0x6F, 0x8E) })
        {
            int covered = 0, distinct = 0;
            for (var y = y0; y < y1; y++)
                for (var x = x0; x < x1; x++)
                {
                    var i = 4 * (y * atlas.Width + x);
                    // Pixels less than about half opaque do not count as part of the picture.
                    if (atlas.Rgba[i + 3] < 128) continue;
                    covered++;
                    // The largest difference in one channel decides: (255, 200, 180) on white
                    // differs by 0, 55 and 75, so 75 counts and the pixel is distinct.
                    var d = Math.Max(Math.Abs(atlas.Rgba[i] - bubble.Item1), Math.Max(Math.Abs(atlas.Rgba[i + 1] - bubble.Item2), Math.Abs(atlas.Rgba[i + 2] - bubble.Item3)));
                    if (d > 48) distinct++;
                }
            // Must come first: the message below divides by covered, and it is built even when its
            // check passes.
            Assert.True(covered > 0, $"{code} draws nothing");
            // Of 1000 covered pixels, 601 distinct ones pass and 600 fail, reported as 40% the
            // bubble's colour.
            Assert.True(distinct > covered * 0.6, $"{code} is {100 - 100 * distinct / covered}% the colour of the bubble {bubble}");
        }
    }
}
