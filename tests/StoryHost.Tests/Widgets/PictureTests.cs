/*
 * Checks the widgets that load pictures by path and show them as sprites or switch objects on and
 * off: avatars, lockable photos and ranking rows. The rig's Picture method makes a texture
 * available under a path, so a path that was never registered stands for a missing file. Several
 * tests call a widget before and after registering, or with both kinds of path, to show that a
 * failed load leaves the earlier state in place.
 */
using StoryHost.Platform.Core.Log;
using StoryHost.Platform.UI.Controls;
using StoryHost.Platform.UI.Factory;
using StoryHost.Widgets.Pictures;

namespace StoryHost.Tests.Widgets;

/// <summary>Avatars, photos and ranking rows put pictures from the content on screen; a missing one changes nothing.
/// (The video view and the scene picture are the media's, tested there.)</summary>
public sealed class PictureTests : IDisposable
{
    private readonly WidgetRig _r = new();
    public void Dispose() => _r.Dispose();

    [Fact]
    public void A_head_gets_a_whole_texture_sprite_centred_and_a_missing_one_leaves_it_as_it_was()
    {
        var tex = _r.Picture("Textures/avatars/lin.png", 6, 4);
        var img = _r.Image("head");
        var head = img.gameObject.AddComponent<HeadImage>();
        head.SetImage("Textures/avatars/lin.png");
        var sprite = img.sprite!;
        Assert.Same(tex, sprite.texture);
        // The 6 × 4 texture is deliberately not square, so a sprite with swapped or fixed
        // dimensions would be noticed.
        Assert.Equal(new StoryHost.Platform.Core.Numerics.Rect(0, 0, 6, 4), sprite.rect);
        Assert.Equal(new StoryHost.Platform.Core.Numerics.Vector2(0.5f, 0.5f), sprite.pivot); // normalised, as made
        // Nothing is registered under this path. The old sprite must survive, and the buff icon
        // must stay unset without an exception.
        head.SetImage("Textures/avatars/nobody.png");
        head.InitBuffSprite("Textures/avatars/nobody.png");
        Assert.Same(sprite, img.sprite);
        Assert.Null(head.bufficon);
        head.SetImage("Textures/avatars/lin.png");
        Assert.NotSame(sprite, img.sprite); // a new sprite on every call
    }

    [Fact]
    public void A_locked_photo_with_a_missing_picture_shows_its_lock_and_unlocking_tries_the_picture_again()
    {
        var img = _r.Image("photo");
        var photo = img.gameObject.AddComponent<PhotoImage>();
        photo.locker = _r.Image("lock", img.transform);
        // The lock and the file name are set even though the picture cannot be loaded. Unlock
        // depends on that name, because it takes no argument.
        photo.SetImage("sea.png", true);
        Assert.True(photo.locker.gameObject.activeSelf);
        Assert.Equal("sea.png", photo.fileName);
        Assert.Null(img.sprite);
        // Registered only now, and under the folder that PhotoImage puts before the bare file
        // name. The sprite can therefore only come from a second load inside Unlock.
        var tex = _r.Picture("Textures/Photos/sea.png");
        photo.Unlock();
        Assert.False(photo.locker.gameObject.activeSelf);
        Assert.Same(tex, img.sprite!.texture);
    }

    /// <summary>
    /// Wires up a complete row by hand. The button sits on the head picture, and the eight pips are
    /// direct children of heightList, since SetPlan is checked by child index.
    /// </summary>
    private RankItem Row()
    {
        var row = _r.Rect("row", new(800, 120)).gameObject.AddComponent<RankItem>();
        row.renName = UIFactory.CreateText(row.transform, "name", "", 20, new(200, 40));
        row.rankNum = UIFactory.CreateText(row.transform, "num", "", 20, new(80, 40));
        row.rankBg = _r.Image("badge", row.transform);
        row.head = _r.Image("head", row.transform);
        row.iconBtn = row.head.gameObject.AddComponent<Button>();
        row.progressText = UIFactory.CreateText(row.transform, "progress", "", 20, new(80, 40));
        row.heightList = _r.Rect("pips", new(400, 30), row.transform).gameObject;
        for (var i = 0; i < 8; i++) _r.Image("pip" + i, row.heightList.transform);
        return row;
    }

    /// <summary>
    /// Only ranks above 10 are replaced by the unranked text. Zero and negative ranks are shown as
    /// plain numbers.
    /// </summary>
    [Theory]
    [InlineData(1, "1")]
    [InlineData(10, "10")]
    [InlineData(11, "未上榜")]
    [InlineData(0, "0")]
    [InlineData(-3, "-3")]
    public void Ranks_past_ten_are_unranked(int rank, string shown)
    {
        var row = Row();
        row.setRankStr("Ada", rank);
        Assert.Equal(("Ada", shown), (row.renName!.text, row.rankNum!.text));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(8)]
    public void The_plan_shows_that_many_of_eight_pips(int num)
    {
        var row = Row();
        // Lights every pip first, so the second call has to switch the surplus off as well. For 3,
        // pips 0 to 2 stay on and 3 to 7 go dark.
        row.SetPlan(8);
        row.SetPlan(num);
        var shown = Enumerable.Range(0, 8).Count(i => row.heightList!.transform.GetChild(i).gameObject.activeSelf);
        Assert.Equal(num, shown);
        Assert.True(Enumerable.Range(0, num).All(i => row.heightList!.transform.GetChild(i).gameObject.activeSelf));
        Assert.Equal(num + "/8", row.progressText!.text);
    }

    [Fact]
    public void The_badge_replaces_the_number_only_when_its_picture_exists_and_the_head_button_logs()
    {
        var row = Row();
        // The badge starts hidden and the number visible, so a failed load that swapped them would
        // show.
        row.rankBg!.gameObject.SetActive(false);
        row.SetRankBgImage("Textures/rank/rank_1.png", true);
        Assert.False(row.rankBg.gameObject.activeSelf); // missing: whichever showed stays
        Assert.True(row.rankNum!.gameObject.activeSelf);
        _r.Picture("Textures/rank/rank_1.png");
        row.SetRankBgImage("Textures/rank/rank_1.png", true);
        Assert.True(row.rankBg.gameObject.activeSelf);
        Assert.False(row.rankNum.gameObject.activeSelf);
        // With false the number returns even though the picture exists, so both conditions are
        // needed for the badge.
        row.SetRankBgImage("Textures/rank/rank_1.png", false);
        Assert.False(row.rankBg.gameObject.activeSelf);
        Assert.True(row.rankNum.gameObject.activeSelf);

        // Row adds no click listener, so the logged message comes from one that RankItem attaches
        // itself. The step gives its start-up code a frame to run.
        _r.Step();
        row.iconBtn!.onClick.Invoke();
        Assert.True(_r.Test.Logged(LogType.Log, "RankItem Button Clicked. ClickHandler."));
        Object.Destroy(row.gameObject);
        // Destroy takes effect at the end of the frame, so a step is needed before the count is
        // taken. The click after it must log nothing, which shows that the row removed its
        // listener.
        _r.Step();
        var before = _r.Test.Log.Count;
        row.iconBtn.onClick.Invoke();
        Assert.Equal(before, _r.Test.Log.Count);
    }
}
