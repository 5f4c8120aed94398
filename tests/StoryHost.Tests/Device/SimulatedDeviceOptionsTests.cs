/*
 * Feeds NAME=MODE lists to the simulated device's options and checks both outcomes: null and the
 * parsed modes for a good list, or a message and no modes at all for a bad one.
 */
using StoryHost.Device;

namespace StoryHost.Tests.Device;

public class SimulatedDeviceOptionsTests
{
    /// <summary>
    /// The accepted row mixes letter case and puts spaces around the name, the equals sign and the
    /// mode; a null error marks it as the good case.
    /// </summary>
    [Theory]
    [InlineData("login=fail, video = Silent,loadGame=empty", null)]
    [InlineData("login", "is not NAME=MODE")]
    [InlineData("=fail", "is not NAME=MODE")]
    [InlineData("login=broken", "is not ok, fail, empty or silent")]
    [InlineData("login=1", "is not ok, fail, empty or silent")]     // enum numbers are not modes
    [InlineData("login=7", "is not ok, fail, empty or silent")]
    public void AnswerModesAreReadOrRefused(string text, string? error)
    {
        var options = new SimulatedDeviceOptions();
        var result = options.ParseModes(text);
        if (error == null)
        {
            Assert.Null(result);
            // The entry "login" also answers for this longer receiver name.
            Assert.Equal(DeviceAnswerMode.Fail, options.ModeOf("loginUseGoogleDidComplete"));
            Assert.Equal(DeviceAnswerMode.Silent, options.ModeOf("video"));
            Assert.Equal(DeviceAnswerMode.Empty, options.ModeOf("loadGame"));
            // A name that the list does not mention answers Ok.
            Assert.Equal(DeviceAnswerMode.Ok, options.ModeOf("saveGame"));
        }
        else
        {
            Assert.Contains(error, result);
            Assert.Empty(options.Modes);
        }
    }
}
