/*
 * Starts the demo and evaluates Lua expressions in it to pin down which widget types and members
 * scripts can see. A hidden name reads as nil, so both presence and absence are tested by
 * comparing with nil, and "is true" also fails a result that is not a boolean.
 */
using StoryHost.Tests.Demo;

namespace StoryHost.Tests.Widgets;

/// <summary>What scripts reach of the widgets through native.</summary>
public sealed class WidgetScriptSurfaceTests
{
    [Fact]
    public void Every_exported_widget_is_reachable_by_name_and_the_rest_of_them_is_not()
    {
        using var h = new DemoHarness().Play();
        foreach (var name in new[] { "MessageItem", "PageView", "AutoFocusHorizontal", "ScrollLayoutCtrl", "BottomBtnMgr", "ToggleNode",
                     "UIGray", "UIHover", "HeadImage", "PhotoImage", "FullPhoto", "FullVedioPhoto", "SceneImage", "RankItem" })
            Assert.True(h.Eval($"native.{name} ~= nil") is true, name + " is not reachable");
        foreach (var name in new[] { "MsgTxtItemCtl", "TextWaitDian", "CenterOnChild", "UIDrag", "SlideCtrl", "EmojiTemplate" })
            Assert.True(h.Eval($"native.{name} == nil") is true, name + " should stay native");
        // The component is stored in _G because the local ends with the function, while the next
        // Eval still needs the item.
        h.Eval("(function() local go = native.GameObject('m'); go:SetActive(false); _G.item = go:AddComponent(native.MessageItem) end)()");
        Assert.True(h.Eval("item.SetText ~= nil and item.ParseEmojiInfo == nil and item.textAsset == nil") is true);
        h.Eval("(function() local go = native.GameObject('p'); _G.pv = go:AddComponent(native.PageView) end)()");
        Assert.True(h.Eval("pv.smooting == 4 and pv.posList == nil and pv.pageTo ~= nil") is true);
    }
}
