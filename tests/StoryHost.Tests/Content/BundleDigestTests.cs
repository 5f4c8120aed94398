/*
 * Checks that an entry without a digest passes, that a SHA-256 hex digest matches in upper case,
 * and that shortened bytes fail.
 */
using System.Text;
using StoryHost.Resources;

namespace StoryHost.Tests.Content;

public class BundleDigestTests
{
    [Fact]
    public void DigestIsCheckedOnlyWhenTheListNamesOne()
    {
        var bytes = Encoding.ASCII.GetBytes("abc");
        Assert.True(BundleDigest.Matches(bytes, ""));
        Assert.True(BundleDigest.Matches(bytes, "BA7816BF8F01CFEA414140DE5DAE2223B00361A396177A9CB410FF61F20015AD"));
        Assert.False(BundleDigest.Matches(bytes[..2], "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad"));
    }
}
