/*
 * Builds the folder that the content tests pack, and damages finished bundles for the tests of
 * broken downloads. `Create` lays out the files through `Write` and `Directories`, and tests then
 * call `Write` again to add a file or replace one. Tests rely on the exact set of files, for
 * example on the number packed, so a file added here changes what they expect.
 */
using System.Text;

namespace StoryHost.Tests.Content;

/// <summary>A small content folder: a script, a picture with sprite metadata, a prefab, a hidden file.</summary>
public static class ContentFixture
{
    /// <summary>
    /// Compared byte for byte with the packed entry, so it need not be a complete picture.
    /// </summary>
    public static readonly byte[] Picture = [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3];

    public static string Create(TempFolder dir, string name = "content")
    {
        var root = dir[name];
        Write(root, "Lua/main.lua.txt", "print('你好')");
        File.WriteAllBytes(Path.Combine(Directories(root, "Textures/Shop"), "Icon.png"), Picture);
        Write(root, "Textures/Shop/Icon.png.meta.json", """{"sprite": {"rect": [0, 0, 32, 16], "pivot": [0.5, 0], "border": [1, 2, 3, 4]}}""");
        Write(root, "Prefabs/Chat.prefab", "{\"objects\": [{\"name\": \"Chat\"}]}");
        Write(root, ".hidden/secret.txt", "no");
        Write(root, "ui.web/panel", "dotted folder");
        return root;
    }

    /// <summary>
    /// Written as UTF-8 without a byte order mark, which would otherwise become part of the packed
    /// text. An existing file is overwritten.
    /// </summary>
    public static void Write(string root, string relative, string text) =>
        File.WriteAllText(Path.Combine(Directories(root, Path.GetDirectoryName(relative)!), Path.GetFileName(relative)), text, new UTF8Encoding(false));

    /// <summary>A copy of a zip whose index is intact but whose data of the entry ending in <paramref name="entrySuffix"/> has one byte changed.</summary>
    public static byte[] DamageEntry(byte[] zip, string entrySuffix)
    {
        // Works on a copy, because callers go on to use the undamaged bytes.
        var bytes = (byte[])zip.Clone();
        for (var at = 0; at + 30 < bytes.Length; at++)
        {
            // Looks for the signature of a zip local file header. The header has 30 fixed bytes,
            // with the compressed size at 18 and the lengths of name and extra field at 26 and 28;
            // the name, the extra field and the data follow.
            if (BitConverter.ToUInt32(bytes, at) != 0x04034b50)
                continue;
            var size = BitConverter.ToInt32(bytes, at + 18);
            int nameLength = BitConverter.ToUInt16(bytes, at + 26), extraLength = BitConverter.ToUInt16(bytes, at + 28);
            var name = Encoding.UTF8.GetString(bytes, at + 30, nameLength);
            if (!name.EndsWith(entrySuffix, StringComparison.Ordinal) || size == 0)
                continue;
            // Flips one bit in the middle of the data. With the header at 0, a 17-byte name, no
            // extra field and 100 bytes of data, that is byte 30 + 17 + 0 + 50 = 97.
            bytes[at + 30 + nameLength + extraLength + size / 2] ^= 0x20;
            return bytes;
        }
        throw new ArgumentException($"no entry ending in {entrySuffix}");
    }

    private static string Directories(string root, string relative)
    {
        var dir = Path.Combine(root, relative);
        Directory.CreateDirectory(dir);
        return dir;
    }
}
