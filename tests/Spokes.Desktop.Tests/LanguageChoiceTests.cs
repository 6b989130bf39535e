using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Desktop.Tests;

/// <summary>Which language a run speaks: --lang, the stored choice, and at the first start the system's.</summary>
public sealed class LanguageChoiceTests
{
    [Theory]
    [InlineData("LANG=ru_RU.UTF-8", "ru")]
    [InlineData("LANG=uk_UA.UTF-8", "uk")]
    [InlineData("LANG=zh_CN.UTF-8", "zh")]
    [InlineData("LANG=zh_TW.UTF-8", "zh")]
    [InlineData("LANG=ja_JP.eucJP", "ja")]
    [InlineData("LANG=de_DE.UTF-8", "en")]               // a language the game does not speak
    [InlineData("LANG=C.UTF-8|LANGUAGE=ru", "en")]       // gettext: no LANGUAGE under the C locale
    [InlineData("LANG=en_GB.UTF-8|LC_MESSAGES=uk_UA.UTF-8", "uk")]
    [InlineData("LANG=ru_RU.UTF-8|LC_ALL=ja_JP.UTF-8", "ja")]
    [InlineData("LANG=en_US.UTF-8|LANGUAGE=de:uk:ru", "uk")] // the first of the priority list the game has
    [InlineData("LC_ALL=|LANG=ru_RU@euro", "ru")]            // an empty variable counts as unset
    [InlineData("", "en")]
    public void The_locale_variables_choose_as_gettext_reads_them(string variables, string expected)
    {
        var env = variables.Split('|', StringSplitOptions.RemoveEmptyEntries).Select(v => v.Split('=')).ToDictionary(v => v[0], v => v[1]);
        Assert.Equal(expected, Languages.Choose(SystemLocale.FromVariables(name => env.GetValueOrDefault(name))));
    }

    [Theory]
    [InlineData("ru-RU", "ru")]
    [InlineData("zh-Hans-CN", "zh")]
    [InlineData("ja", "ja")]
    [InlineData("UK-ua", "uk")]
    [InlineData("en-US", "en")]
    [InlineData("pt-BR", null)]
    [InlineData("", null)]
    public void A_system_language_tag_names_the_table_s_language(string tag, string? expected) =>
        Assert.Equal(expected, Languages.FromLocale(tag));

    [Theory]
    [InlineData(null, null, "system", "system")]   // first start: the system's, stored
    [InlineData(null, "ja", "ja", "system")]        // --lang is for the run; the first start still stores the system's
    [InlineData("uk", null, "uk", "uk")]
    [InlineData("uk", "zh", "zh", "uk")]
    [InlineData("klingon", null, "system", "system")] // a damaged value: as a first start
    public void The_run_speaks_the_flag_else_the_stored_choice_and_a_first_start_stores_the_system_s(string? stored, string? flag, string run, string after)
    {
        using var settings = StoredSettings.InMemory();
        if (stored is not null) settings.SetString(Languages.SettingsKey, stored);
        var options = HostOptions.Parse(flag is null ? [] : ["--lang", flag], out _)!;
        string system = SystemLocale.Language();
        Assert.Equal(run == "system" ? system : run, Program.Language(options, settings));
        Assert.Equal(after == "system" ? system : after, settings.GetString(Languages.SettingsKey));
    }
}
