namespace StoryHost.Resources;

/// <summary>Base64 for scripts.</summary>
public static class NetworkUtil
{
    public static string Base64Encode(byte[] bytes) => Convert.ToBase64String(bytes);

    /// <summary>Decodes standard Base64, first turning spaces back into the "+" signs a form decoder made of them.</summary>
    public static byte[] Base64Decode(string str) => Convert.FromBase64String(str.Replace(' ', '+'));
}
