using System.Text;
using StoryHost.Settings;

namespace StoryHost.Resources;

/// <summary>
/// Plain and encrypted text files of the data folder. Encrypted files are kept per player ("id_" + name);
/// a player who has no file of their own yet reads, and from then on owns, a copy of the shared one.
/// </summary>
public sealed class LocalFiles
{
    /// <summary>Suffix of the copies kept of an encrypted file that could not be deciphered, so a later write cannot
    /// destroy it: NAME.unreadable, then NAME.unreadable.2 and on.</summary>
    public const string UnreadableSuffix = ".unreadable";

    /// <summary>Suffix of the copies the scripts keep of a file whose text they could not read (numbered the same way).</summary>
    public const string UnparsedSuffix = ".unparsed";

    /// <summary>How many unreadable copies of one file are kept; a further one replaces the oldest.</summary>
    public const int UnreadableCopies = 10;

    private static readonly UTF8Encoding _utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    // A damaged block deciphers to noise without the cipher noticing; noise is almost never UTF-8.
    private static readonly UTF8Encoding _strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly string _key;
    private readonly Func<string> _playerId;
    private readonly Action<string> _logError;
    private readonly HashSet<string> _reported = [];

    /// <param name="key">The 32-character cipher key text.</param>
    /// <param name="playerId">The current player id, asked at every encrypted operation.</param>
    /// <param name="logError">Error log line sink.</param>
    public LocalFiles(DataFolder folder, string key, Func<string> playerId, Action<string> logError)
    {
        Folder = folder;
        _key = key;
        _playerId = playerId;
        _logError = logError;
    }

    public DataFolder Folder { get; }

    /// <summary>The UTF-8 text of the file; "" when it does not exist or the name leaves the data folder. Read errors reach the caller.</summary>
    public string ReadFile(string path)
    {
        var full = ResolveOrLog(path);
        if (full is null || !File.Exists(full))
            return "";
        return File.ReadAllText(full, Encoding.UTF8);
    }

    /// <summary>Writes the text as UTF-8 without a byte-order mark. Write errors, and a name that leaves the data
    /// folder, reach the caller.</summary>
    public void WriteFile(string path, string data)
    {
        var full = Folder.Resolve(path, out var error) ?? throw Refused(error);
        Folder.WriteAtomic(full, _utf8NoBom.GetBytes(data ?? ""));
    }

    /// <summary>Encrypted write: to the player's own file when it exists, else to the shared name. A name that leaves
    /// the data folder (the file's, or the player id's) is logged as a write failure and reaches the caller.</summary>
    public void WriteFileE(string path, string data)
    {
        var shared = Folder.Resolve(path, out var error);
        var own = shared is null ? null : Folder.Resolve(OwnName(path), out error);
        if (own is null)
            throw Refused(error);
        var target = File.Exists(own) ? own : shared!;
        byte[] cipher;
        try
        {
            cipher = Crypt.Encrypt(_utf8NoBom.GetBytes(data ?? ""), _key);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _logError($"WriteFile Error! {e}");
            return;
        }
        Folder.WriteAtomic(target, cipher, e => _logError($"WriteFile Error! {e}"));
    }

    /// <summary>Encrypted read with the move to per-player names; "" when there is no file or it cannot be deciphered.</summary>
    public string ReadFileE(string path)
    {
        if (!ResolveBoth(path, out var shared, out var own))
            return "";
        byte[]? bytes;
        string source;
        if (File.Exists(own))
        {
            source = own;
            bytes = ReadBytesOrLog(own);
        }
        else if (File.Exists(shared))
        {
            source = shared;
            bytes = ReadBytesOrLog(shared);
            if (bytes is not null)
                CopyOrLog(own, bytes);
        }
        else
        {
            return "";
        }
        if (bytes is null)
            return "";
        byte[] plain;
        try
        {
            plain = Crypt.Decrypt(bytes, _key);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            KeepCopy(source, bytes, UnreadableSuffix);
            if (FirstReport(source, bytes))
                _logError($"ReadFileE Error! {e}");
            return "";
        }
        try
        {
            return _strictUtf8.GetString(plain);
        }
        catch (DecoderFallbackException)
        {
            var kept = KeepCopy(source, bytes, UnreadableSuffix);
            if (FirstReport(source, bytes))
                _logError($"ReadFileE Error! {Path.GetFileName(source)} deciphers to bytes that are not UTF-8 text (damaged); its bytes are kept as {Path.GetFileName(kept)}");
            return "";
        }
    }

    // The boot and the scripts both read the save: a damaged file is one error in the log, not one a read.
    private bool FirstReport(string source, byte[] bytes) =>
        _reported.Add(source + "|" + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(bytes)));

    /// <summary>Keeps the exact bytes of the encrypted file <see cref="ReadFileE"/> reads for <paramref name="path"/> as
    /// NAME.unparsed (numbered as the unreadable copies are), for a text the scripts could not read; false when there is no such file.</summary>
    public bool KeepUnparsed(string path)
    {
        if (!ResolveBoth(path, out var shared, out var own))
            return false;
        var source = File.Exists(own) ? own : File.Exists(shared) ? shared : null;
        if (source is null || ReadBytesOrLog(source) is not { } bytes)
            return false;
        KeepCopy(source, bytes, UnparsedSuffix);
        return true;
    }

    /// <summary>The per-player name of <paramref name="path"/> for the current player.</summary>
    public string OwnName(string path) => _playerId() + "_" + path;

    // The scripts are told as well as the log: their save did not happen.
    private IOException Refused(string? error)
    {
        var line = $"WriteFile Error! file refused: {error}";
        _logError(line);
        return new IOException(line);
    }

    private bool ResolveBoth(string path, out string shared, out string own)
    {
        shared = ResolveOrLog(path) ?? "";
        own = shared.Length == 0 ? "" : ResolveOrLog(OwnName(path)) ?? "";
        return own.Length > 0;
    }

    private string? ResolveOrLog(string path)
    {
        var full = Folder.Resolve(path, out var error);
        if (full is null)
            _logError($"File refused: {error}");
        return full;
    }

    private byte[]? ReadBytesOrLog(string full)
    {
        try
        {
            return File.ReadAllBytes(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _logError($"ReadFileE Error! {e}");
            return null;
        }
    }

    // Every distinct unreadable content is kept once, up to the limit; beyond it the oldest copy gives way.
    // Returns the copy that holds the bytes.
    private string KeepCopy(string source, byte[] bytes, string suffix)
    {
        var copies = Enumerable.Range(1, UnreadableCopies).Select(n => source + suffix + (n == 1 ? "" : "." + n)).ToArray();
        if (bytes.Length == 0)
            return copies[0];
        if (copies.FirstOrDefault(c => File.Exists(c) && SameBytes(c, bytes)) is { } same)
            return same;
        var target = copies.FirstOrDefault(c => !File.Exists(c)) ?? copies.MinBy(File.GetLastWriteTimeUtc)!;
        CopyOrLog(target, bytes);
        return target;
    }

    private static bool SameBytes(string file, byte[] bytes)
    {
        try
        {
            return new FileInfo(file).Length == bytes.Length && File.ReadAllBytes(file).AsSpan().SequenceEqual(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private void CopyOrLog(string target, byte[] bytes)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            Folder.WriteAtomic(target, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _logError($"ReadFileE Error! {e}");
        }
    }
}
