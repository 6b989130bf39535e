using System.Text.RegularExpressions;
using Spokes.Platform;

namespace Spokes.Tests.Shared;

/// <summary>What the text table lets a screen show in a language: its wordings, placeholders open, and (for wrapped lines) their parts.</summary>
internal sealed class TableWordings
{
    private readonly List<Regex> _patterns = new();
    private readonly List<string> _wordings = new();

    /// <summary>Every wording the table gives <paramref name="texts"/>' language (the fallback's where it has none).</summary>
    public TableWordings(Texts texts)
    {
        foreach (var entry in texts.Table.Entries)
        {
            var own = entry.Wordings.Where(w => w.Key.Split('.')[0] == texts.Language).ToList();
            if (own.Count == 0) own = entry.Wordings.Where(w => w.Key.Split('.')[0] == texts.Fallback).ToList();
            foreach (var (_, wording) in own)
            {
                _wordings.Add(wording);
                _patterns.Add(new Regex("^" + Regex.Replace(Regex.Escape(wording), @"\\\{\d+}", ".+?") + "$", RegexOptions.CultureInvariant));
            }
        }
    }

    /// <summary>A whole wording, its placeholders filled in any way.</summary>
    public bool IsWording(string text) => _patterns.Any(p => p.IsMatch(text));

    /// <summary>A whole wording, or one line of a wording broken into lines.</summary>
    public bool IsWordingOrLine(string text) => IsWording(text) || _wordings.Any(w => w.Contains(text, StringComparison.Ordinal));
}
