using System.Text;

namespace Spokes.Game;

/// <summary>
/// The short code of a generated course, such as <c>SPK-4F7Q-K2M</c>: the level index and the
/// course seed in six Crockford base-32 characters, then a check character. Typed back, it
/// builds the very same course with its rival. Reading is forgiving as Crockford's alphabet is
/// (any case, I and L read as 1, O as 0, hyphens and spaces ignored); the check character
/// catches every one-character typo. It is Luhn's mod-32 check rather than Crockford's mod-37
/// symbol, so that a code holds only the 32 letters and digits a player can type.
/// </summary>
public readonly record struct CourseCode(int LevelIndex, int Seed)
{
    /// <summary>Why a typed code was not taken.</summary>
    public enum Problem { None, Length, Character, Typo }

    public const string Prefix = "SPK";

    /// <summary>Course seeds are drawn below this (20 bits).</summary>
    public const int SeedCount = 1 << 20;

    /// <summary>The first level index a code holds (the first generated level) and the number it holds (10 bits).</summary>
    public const int FirstLevel = LevelsManagerScr.LastFixedLevel + 1;
    public const int LevelCount = 1 << 10;

    private const string Alphabet = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";
    private const int PayloadChars = 6;

    /// <summary>True for the levels and seeds a code can hold.</summary>
    public bool IsValid => LevelIndex >= FirstLevel && LevelIndex < FirstLevel + LevelCount && Seed is >= 0 and < SeedCount;

    /// <summary>The level number a player reads (index + 1).</summary>
    public int LevelNumber => LevelIndex + 1;

    /// <summary>The code of a course, for a level beyond what a code holds the last one it holds (the rules stop changing long before).</summary>
    public static CourseCode For(int levelIndex, int seed) =>
        new(Math.Clamp(levelIndex, FirstLevel, FirstLevel + LevelCount - 1), seed & (SeedCount - 1));

    public override string ToString()
    {
        if (!IsValid) return "";
        long payload = ((long)(LevelIndex - FirstLevel) << 20) | (uint)Seed;
        Span<int> digits = stackalloc int[PayloadChars];
        for (int i = PayloadChars - 1; i >= 0; i--, payload >>= 5) digits[i] = (int)(payload & 31);
        var text = new StringBuilder(Prefix.Length + PayloadChars + 3).Append(Prefix).Append('-');
        for (int i = 0; i < PayloadChars; i++)
        {
            if (i == 4) text.Append('-');
            text.Append(Alphabet[digits[i]]);
        }
        return text.Append(Alphabet[CheckDigit(digits)]).ToString();
    }

    /// <summary>The course of <paramref name="text"/>, or null with what a player reads about it.</summary>
    public static CourseCode? Parse(string? text, out string? error)
    {
        var code = Parse(text, out Problem problem, out char bad);
        error = problem switch
        {
            Problem.Length => $"a course code has {PayloadChars + 1} letters and digits after {Prefix}, like {Prefix}-4F7Q-K2M",
            Problem.Character => $"'{bad}' is not in a course code (it uses the digits and the letters except I, L, O and U)",
            Problem.Typo => "that code has a typo in it (its last character does not match): check it again",
            _ => null,
        };
        return code;
    }

    /// <summary>The course of <paramref name="text"/>, or null with the <paramref name="problem"/> (and the character not in a code, <paramref name="bad"/>).</summary>
    public static CourseCode? Parse(string? text, out Problem problem, out char bad)
    {
        problem = Problem.None;
        bad = '\0';
        var chars = new StringBuilder();
        foreach (char c in text ?? "")
        {
            if (c is '-' or ' ' or '\t') continue;
            chars.Append(char.ToUpperInvariant(c));
        }
        var s = chars.ToString();
        if (s.StartsWith(Prefix, StringComparison.Ordinal) && s.Length == Prefix.Length + PayloadChars + 1) s = s[Prefix.Length..];
        if (s.Length != PayloadChars + 1) return Fail(out problem, Problem.Length);
        Span<int> digits = stackalloc int[PayloadChars + 1];
        for (int i = 0; i < s.Length; i++)
        {
            digits[i] = Value(s[i]);
            if (digits[i] < 0)
            {
                bad = s[i];
                return Fail(out problem, Problem.Character);
            }
        }
        if (CheckDigit(digits[..PayloadChars]) != digits[PayloadChars]) return Fail(out problem, Problem.Typo);
        long payload = 0;
        for (int i = 0; i < PayloadChars; i++) payload = (payload << 5) | (uint)digits[i];
        return new CourseCode(FirstLevel + (int)(payload >> 20), (int)(payload & (SeedCount - 1)));
    }

    private static int Value(char c) => c switch
    {
        'O' => 0,
        'I' or 'L' => 1,
        _ => Alphabet.IndexOf(c, StringComparison.Ordinal),
    };

    /// <summary>Luhn mod 32: every other digit from the right doubled and folded, so any one changed digit changes the sum.</summary>
    private static int CheckDigit(ReadOnlySpan<int> digits)
    {
        int sum = 0;
        bool twice = true;
        for (int i = digits.Length - 1; i >= 0; i--, twice = !twice)
        {
            int d = digits[i];
            if (twice)
            {
                d *= 2;
                d = d / 32 + d % 32;
            }
            sum += d;
        }
        return (32 - sum % 32) % 32;
    }

    private static CourseCode? Fail(out Problem problem, Problem why)
    {
        problem = why;
        return null;
    }
}
