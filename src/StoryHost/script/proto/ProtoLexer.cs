/*
 * Cuts .proto text into tokens on demand, with one token of lookahead. Peek reads a token and
 * keeps it, Next hands it over, and the Is, Take and Expect methods rest on those two, so a test
 * that fails leaves the token in place. Read skips space and comments, then picks the token's form
 * from its first character. Malformed text surfaces as a ProtoError from whichever call first
 * reads the bad token, even a mere test. The position only moves forward, so one instance serves
 * one pass over one text.
 */
using System.Globalization;
using System.Text;

namespace StoryHost.Script.Proto;

/// <summary>The tokens of .proto text: names (dotted names stay in pieces), numbers, string literals (their bytes,
/// escapes undone) and single-character symbols, each with its line and column for error messages.</summary>
internal sealed class ProtoLexer(string text, string fileName)
{
    public enum Kind { End, Name, Integer, Float, String, Symbol }

    /// <summary>
    /// Bytes is set for String tokens only. Their Text is the same bytes decoded as UTF-8, which
    /// cannot hold invalid sequences, so a value of type bytes must be taken from Bytes.
    /// </summary>
    public readonly record struct Token(Kind Kind, string Text, int Line, int Column, byte[]? Bytes = null);

    /// <summary>
    /// _lineStart is the index of the current line's first character; a column is _pos - _lineStart
    /// + 1, so it counts from 1.
    /// </summary>
    int _pos, _line = 1, _lineStart;
    Token? _peeked;

    public Token Peek() => _peeked ??= Read();

    /// <summary>
    /// At the end of the text Read does not advance, so further calls keep returning End and
    /// callers can test for it repeatedly.
    /// </summary>
    public Token Next()
    {
        var t = Peek();
        _peeked = null;
        return t;
    }

    public bool IsSymbol(char c) => Peek() is { Kind: Kind.Symbol } t && t.Text[0] == c;

    public bool IsName(string name) => Peek() is { Kind: Kind.Name } t && t.Text == name;

    public bool TakeSymbol(char c)
    {
        if (!IsSymbol(c)) return false;
        Next();
        return true;
    }

    public bool TakeName(string name)
    {
        if (!IsName(name)) return false;
        Next();
        return true;
    }

    public void ExpectSymbol(char c)
    {
        if (!TakeSymbol(c)) throw Error(Peek(), $"'{c}' expected");
    }

    public string ExpectName(string what)
    {
        var t = Peek();
        if (t.Kind != Kind.Name) throw Error(t, what + " expected");
        return Next().Text;
    }

    /// <summary>A name with dots, as written (a leading dot kept).</summary>
    public string FullName(string what)
    {
        // ".a.b" arrives as four tokens and is joined again, so space between the pieces
        // disappears. A dot with no name after it throws.
        var sb = new StringBuilder();
        if (TakeSymbol('.')) sb.Append('.');
        sb.Append(ExpectName(what));
        while (TakeSymbol('.')) sb.Append('.').Append(ExpectName(what));
        return sb.ToString();
    }

    /// <summary>
    /// Only builds the exception; the caller has to throw it.
    /// </summary>
    public ProtoError Error(Token at, string message) => new($"{fileName}:{at.Line}:{at.Column}: {message}");

    Token Read()
    {
        SkipSpaceAndComments();
        // Taken after the skipping and before the token is consumed, so errors point at its first
        // character.
        int col = _pos - _lineStart + 1, line = _line;
        if (_pos >= text.Length) return new Token(Kind.End, "<eof>", line, col);
        char c = text[_pos];
        if (char.IsAsciiLetter(c) || c == '_')
        {
            int start = _pos;
            while (_pos < text.Length && (char.IsAsciiLetterOrDigit(text[_pos]) || text[_pos] == '_')) _pos++;
            return new Token(Kind.Name, text[start.._pos], line, col);
        }
        // A dot starts a number only when a digit follows: ".5" is one Float, while the dot in
        // "a.b" is a symbol.
        if (char.IsAsciiDigit(c) || (c == '.' && _pos + 1 < text.Length && char.IsAsciiDigit(text[_pos + 1])))
            return Number(line, col);
        if (c is '"' or '\'') return StringLiteral(line, col);
        // Characters with no meaning in .proto text also become symbols; rejecting them is left to
        // the parser.
        _pos++;
        return new Token(Kind.Symbol, c.ToString(), line, col);
    }

    void SkipSpaceAndComments()
    {
        while (_pos < text.Length)
        {
            char c = text[_pos];
            if (c == '\n')
            {
                _pos++;
                _line++;
                _lineStart = _pos;
            }
            else if (char.IsWhiteSpace(c)) _pos++;
            else if (c == '/' && _pos + 1 < text.Length && text[_pos + 1] == '/')
            {
                while (_pos < text.Length && text[_pos] != '\n') _pos++;
            }
            else if (c == '/' && _pos + 1 < text.Length && text[_pos + 1] == '*')
            {
                int end = text.IndexOf("*/", _pos + 2, StringComparison.Ordinal);
                if (end < 0) throw new ProtoError($"{fileName}:{_line}:{_pos - _lineStart + 1}: unfinished comment");
                // The jump to the end would miss the newlines inside the comment, so they are
                // counted first.
                for (int i = _pos; i < end; i++)
                    if (text[i] == '\n') { _line++; _lineStart = i + 1; }
                _pos = end + 2;
            }
            else break;
        }
    }

    Token Number(int line, int col)
    {
        int start = _pos;
        bool isFloat = false;
        if (text[_pos] == '0' && _pos + 1 < text.Length && text[_pos + 1] is 'x' or 'X')
        {
            _pos += 2;
            while (_pos < text.Length && char.IsAsciiHexDigit(text[_pos])) _pos++;
        }
        else
        {
            while (_pos < text.Length && (char.IsAsciiDigit(text[_pos]) || text[_pos] == '.'))
            {
                isFloat |= text[_pos] == '.';
                _pos++;
            }
            if (_pos < text.Length && text[_pos] is 'e' or 'E')
            {
                isFloat = true;
                _pos++;
                if (_pos < text.Length && text[_pos] is '+' or '-') _pos++;
                while (_pos < text.Length && char.IsAsciiDigit(text[_pos])) _pos++;
            }
            if (_pos < text.Length && text[_pos] is 'f' or 'F') { isFloat = true; _pos++; }
        }
        var s = text[start.._pos];
        // "12ab" fails here instead of splitting into the number 12 and the name ab.
        if (_pos < text.Length && (char.IsAsciiLetter(text[_pos]) || text[_pos] == '_'))
            throw new ProtoError($"{fileName}:{line}:{col}: malformed number '{s}{text[_pos]}'");
        return new Token(isFloat ? Kind.Float : Kind.Integer, s.TrimEnd('f', 'F'), line, col);
    }

    Token StringLiteral(int line, int col)
    {
        char quote = text[_pos++];
        var bytes = new List<byte>();
        Span<byte> utf8 = stackalloc byte[4];
        while (true)
        {
            if (_pos >= text.Length || text[_pos] == '\n') throw new ProtoError($"{fileName}:{line}:{col}: unfinished string");
            char c = text[_pos++];
            if (c == quote) break;
            if (c != '\\')
            {
                // _pos is already past c, hence the - 1. A surrogate pair is encoded as one
                // character, which takes up to the four bytes of utf8.
                int n = Encoding.UTF8.GetBytes(text.AsSpan(_pos - 1, char.IsHighSurrogate(c) ? 2 : 1), utf8);
                if (char.IsHighSurrogate(c)) _pos++;
                for (int i = 0; i < n; i++) bytes.Add(utf8[i]);
                continue;
            }
            if (_pos >= text.Length) throw new ProtoError($"{fileName}:{line}:{col}: unfinished string");
            char e = text[_pos++];
            switch (e)
            {
                case 'n': bytes.Add(10); break;
                case 'r': bytes.Add(13); break;
                case 't': bytes.Add(9); break;
                case 'a': bytes.Add(7); break;
                case 'b': bytes.Add(8); break;
                case 'f': bytes.Add(12); break;
                case 'v': bytes.Add(11); break;
                case 'x' or 'X':
                    // Takes at most two digits: \x41 gives 4 * 16 + 1 = 65, and in \x4g the g is
                    // ordinary text again.
                    int h = 0, k = 0;
                    while (k < 2 && _pos < text.Length && char.IsAsciiHexDigit(text[_pos]))
                    {
                        h = h * 16 + int.Parse(text.AsSpan(_pos++, 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                        k++;
                    }
                    bytes.Add((byte)h);
                    break;
                case >= '0' and <= '7':
                    // Takes up to three octal digits with the one already read: \101 goes 1, 8,
                    // 65.
                    int o = e - '0';
                    for (int m = 0; m < 2 && _pos < text.Length && text[_pos] is >= '0' and <= '7'; m++) o = o * 8 + (text[_pos++] - '0');
                    bytes.Add((byte)o);
                    break;
                default: bytes.Add((byte)e); break;
            }
        }
        var b = bytes.ToArray();
        return new Token(Kind.String, Encoding.UTF8.GetString(b), line, col, b);
    }
}
