using StoryHost.Platform.UI;

namespace StoryHost.Tests.Demo;

/// <summary>Plays the open chat on a harness: hurried to each reply or to the end of the chapter.</summary>
public static class ChatDriver
{
    public const string ChatList = "MainCanvas/SafeArea/StoryHub/Pages/chats/Chat/List/Content";

    /// <summary>Steps (tapping the list to hurry each message) until a reply is offered (true) or the chapter ended.</summary>
    public static bool ToChoice(DemoHarness h)
    {
        for (var i = 0; i < 3000; i++)
        {
            if (h.Eval("require('Game/Chat').choices ~= nil") is true) return true;
            if (h.Eval("require('Game/Chat').finished") is true) return false;
            h.Eval("require('Game/Chat').tap()");
            h.T.Step(0.05);
        }
        throw new Xunit.Sdk.XunitException("the chat neither offered a reply nor ended");
    }

    /// <summary>Takes the replies in order, then plays to the end of the chapter.</summary>
    public static void Play(DemoHarness h, params int[] replies)
    {
        foreach (var r in replies)
        {
            Assert.True(ToChoice(h), "the chapter ended before reply " + r);
            Assert.True(h.Click("btnChoice" + r));
        }
        Assert.False(ToChoice(h), "the chapter asks for more replies");
    }

    public static string[] Bubbles(DemoHarness h) =>
        h.Find(ChatList)!.GetComponentsInChildren<Text>()
            .Where(t => t.gameObject.name == "Text" && t.transform.parent?.name == "Bubble")
            .Select(t => t.text.Replace("\u2001", "").Trim()).ToArray();
}
