/*
 * Checks text widgets that copy one string to several labels, a slider that writes its value as
 * text, and hooks that change a localised text. The constructor writes a small two-language
 * folder, which the localisation tests load into their own TestHost and Dispose deletes. Stack and
 * Localized build the scene objects. Widget fields are set inside a DeferLifecycle scope, so they
 * are in place before the component's lifecycle runs. Several checks fall on either side of
 * t.Step(), because part of the work is done a frame after the change that caused it.
 */
using Engine;
using Engine.Localization;
using Engine.Rendering;
using Engine.UI;
using Halvern.Testing;
using Halvern.Utilities;
using Orlick.Core.UI;
using static Halvern.Tests.Framework.UI.WidgetKit;

namespace Halvern.Tests.Game.UI;

public sealed class TextWidgetsAndLocalisationHooksTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the GUID gives each case its own folder
    /// and parallel runs cannot collide.
    /// </summary>
    private readonly string _localization = Path.Combine(Path.GetTempPath(), "widget-texts-" + Guid.NewGuid().ToString("N"));

    public TextWidgetsAndLocalisationHooksTests()
    {
        // English keeps the texts' own font; the second language brings a font of its own.
        Directory.CreateDirectory(_localization);
        // The languages file names the font without a folder, so the font is put beside it.
        File.Copy(Path.Combine(AssetsFolder.Locate("fonts"), "DejaVuSans-Bold.ttf"), Path.Combine(_localization, "Heavy.ttf"));
        File.WriteAllText(Path.Combine(_localization, Localizer.LanguagesFile), """
            { "languages": [
              { "name": "English", "code": "en", "terms": "en.json" },
              { "name": "Heavy", "code": "hv", "terms": "hv.json", "font": "Heavy.ttf" } ] }
            """);
        // "Cars" holds the placeholder twice to show that each occurrence is replaced, and "Empty"
        // is a translation that exists but has no text.
        File.WriteAllText(Path.Combine(_localization, "en.json"), """{ "Cars": "{number} cars, {number} more", "Title": "Roads", "Empty": "" }""");
        File.WriteAllText(Path.Combine(_localization, "hv.json"), """{ "Cars": "{number} CARS", "Title": "ROADS", "Empty": "" }""");
    }

    public void Dispose() => Directory.Delete(_localization, recursive: true);

    [Fact]
    public void A_unified_text_writes_every_label_of_its_stack()
    {
        using var t = new TestHost();
        var (unified, labels) = Stack<UIMultipleTextsUnified>(t, u => u._textTargets);
        unified.text = "120";
        unified.ApplyToAll(l => l.Color = Color.Red);
        Assert.All(labels, l => Assert.Equal(("120", Color.Red), (l.Text, l.Color)));
        Assert.Equal("120", unified.text);
    }

    [Fact]
    public void Writes_to_a_localised_multiple_target_text_are_ignored()
    {
        using var t = new TestHost();
        // The flag is set through Stack's author callback, before the widget's lifecycle runs.
        var (text, labels) = Stack<UIMultipleTargetsText>(t, m => m._textTargets, m => m._useLocalization = true);
        text.text = "ignored";
        Assert.Equal(string.Empty, text.text);
        Assert.All(labels, l => Assert.Equal(string.Empty, l.Text));

        // The same widget without the flag serves as the control: here the write reaches the
        // labels.
        var (plain, plainLabels) = Stack<UIMultipleTargetsText>(t, m => m._textTargets);
        plain.text = "Spin";
        Assert.All(plainLabels, l => Assert.Equal("Spin", l.Text));
    }

    [Fact]
    public void A_localised_multiple_target_text_mirrors_its_own_localised_label_a_frame_later()
    {
        using var t = new TestHost();
        t.Host.Localization.Load(_localization);
        var (text, labels) = Stack<UIMultipleTargetsText>(t, m => m._textTargets, m => m._useLocalization = true);
        // The source label sits on the widget's own object, apart from the target labels, and is
        // added after the widget is already live.
        text.SceneObject.AddComponent<Label>();
        text.SceneObject.AddComponent<LocalizedText>().Term = "Title";
        Assert.All(labels, l => Assert.Equal(string.Empty, l.Text));
        t.Step();
        Assert.All(labels, l => Assert.Equal("Roads", l.Text));

        // A language change takes the same route: the own label is retranslated and the targets
        // have followed by the next frame.
        t.Host.Localization.SetLanguage("Heavy");
        t.Step();
        Assert.Equal("ROADS", text.text);
        Assert.All(labels, l => Assert.Equal("ROADS", l.Text));
    }

    /// <summary>
    /// The range is 0 to 10. 0 is the minimum but has no custom text, so it keeps prefix and
    /// suffix; 10 is the maximum and shows only "MAX". A third is expected with seven decimals,
    /// where modern .NET prints 0.33333334 by default.
    /// </summary>
    [Theory]
    [InlineData(0f, "x0 pts")]
    [InlineData(2.5f, "x2.5 pts")]
    [InlineData(10f, "MAX")]
    [InlineData(1f / 3, "x0.3333333 pts")]
    public void A_slider_value_shows_with_its_prefix_and_suffix_or_the_text_of_its_end(float value, string shown)
    {
        using var t = new TestHost();
        var o = Rect(Canvas(), "volume").SceneObject;
        var label = Rect(o.Transform, "value").SceneObject.AddComponent<Label>();
        var slider = o.AddComponent<Slider>();
        slider.Min = 0;
        slider.Max = 10;
        slider.Value = 5;
        using (t.Host.Scenes.DeferLifecycle())
        {
            var toText = o.AddComponent<UISliderValueToText>();
            toText._valueText = label;
            toText._addCustomPrefix = true;
            toText._customPrefix = "x";
            toText._addCustomSuffix = true;
            toText._customSuffix = " pts";
            toText._customMaxText = "MAX";
        }

        // Attaching the widget does not write the current value 5; the label waits for a change.
        Assert.Equal(string.Empty, label.Text);
        // Going through 7 first means the final text has to replace one that was already written.
        slider.Value = 7;
        slider.Value = value;
        Assert.Equal(shown, label.Text);
    }

    [Fact]
    public void A_slider_value_can_go_to_a_unified_text()
    {
        using var t = new TestHost();
        var o = Rect(Canvas(), "volume").SceneObject;
        var slider = o.AddComponent<Slider>();
        // Only the maximum is set, so the "OFF" check at 0 relies on the slider's default minimum
        // being 0.
        slider.Max = 10;
        var (unified, labels) = Stack<UIMultipleTextsUnified>(t, u => u._textTargets);
        using (t.Host.Scenes.DeferLifecycle())
        {
            var toText = o.AddComponent<UISliderValueToText>();
            toText._useUnifiedText = true;
            toText._unifiedValueText = unified;
            toText._customMinText = "OFF";
        }

        slider.Value = 4;
        Assert.All(labels, l => Assert.Equal("4", l.Text));
        slider.Value = 0;
        Assert.All(labels, l => Assert.Equal("OFF", l.Text));
    }

    [Fact]
    public void A_slider_value_without_a_text_logs_and_does_nothing()
    {
        using var t = new TestHost();
        var o = Rect(Canvas(), "volume").SceneObject;
        var slider = o.AddComponent<Slider>();
        // Neither a label nor a unified text is assigned, so the value change has nowhere to go
        // and must end in a logged error, not an exception.
        o.AddComponent<UISliderValueToText>();
        slider.Value = 1;
        Assert.True(t.Logs.Contains("No value text component assigned", LogLevel.Error));
    }

    [Fact]
    public void Every_number_placeholder_gets_the_number_and_an_empty_translation_stays_empty()
    {
        using var t = new TestHost();
        t.Host.Localization.Load(_localization);
        var (label, localized) = Localized(t, "Cars");
        using (t.Host.Scenes.DeferLifecycle())
        {
            label.SceneObject.AddComponent<LocalizationReplaceNumberUtil>()._numberToInsert = 25;
            var frame = label.SceneObject.AddComponent<LocalizationCustomPrefixPostfixUtil>();
            frame._customPrefix = "[";
            frame._customPostfix = "]";
        }

        // The term was set before the hooks were added, so the text is applied again to pass
        // through them: both placeholders become 25, then the brackets go round the whole.
        localized.Apply();
        Assert.Equal("[25 cars, 25 more]", label.Text);
        // Setting the term applies it without a further call, and the empty result must not turn
        // into "[]".
        localized.Term = "Empty";
        Assert.Equal(string.Empty, label.Text);
    }

    [Fact]
    public void A_language_with_another_font_gets_the_small_line_spacing_one_frame_after_the_change()
    {
        using var t = new TestHost();
        t.Host.Localization.Load(_localization);
        var (label, _) = Localized(t, "Title", Font.Load(Path.Combine(AssetsFolder.Locate("fonts"), "DejaVuSans.ttf")));
        label.LineSpacing = 1.5f;
        // Reset comes after the spacing is set to 1.5, the value expected back when English
        // returns.
        label.SceneObject.AddComponent<LocalizationAdjustableLineSpaceUtil>().Reset();

        // The text changes at once while the spacing is still 1.5; only the next frame brings it
        // to 0.5.
        t.Host.Localization.SetLanguage("Heavy");
        Assert.Equal(("ROADS", 1.5f), (label.Text, label.LineSpacing));
        t.Step();
        Assert.Equal(0.5f, label.LineSpacing);

        t.Host.Localization.SetLanguage("English");
        t.Step();
        Assert.Equal(1.5f, label.LineSpacing);
    }

    /// <summary>
    /// Builds a label with a localised text on the same object, on a canvas of its own. The term is
    /// set last, when the label and its font are ready.
    /// </summary>
    private static (Label Label, LocalizedText Localized) Localized(TestHost t, string term, Font? font = null)
    {
        var o = Rect(Canvas(), "text").SceneObject;
        var label = o.AddComponent<Label>();
        label.Font = font;
        var localized = o.AddComponent<LocalizedText>();
        localized.Term = term;
        return (label, localized);
    }

    /// <summary>
    /// Builds a widget with two child labels as its targets. The targets function picks the list,
    /// since each widget type has its own field, and author sets further fields before the
    /// lifecycle runs.
    /// </summary>
    private static (T Widget, Label[] Labels) Stack<T>(TestHost t, Func<T, List<Label>> targets, Action<T>? author = null)
        where T : Engine.Scenes.Behaviour, new()
    {
        var o = Rect(Canvas(), "stack").SceneObject;
        var labels = new[] { Rect(o.Transform, "outline").SceneObject.AddComponent<Label>(), Rect(o.Transform, "shadow").SceneObject.AddComponent<Label>() };
        using (t.Host.Scenes.DeferLifecycle())
        {
            var widget = o.AddComponent<T>();
            targets(widget).AddRange(labels);
            author?.Invoke(widget);
            // Leaving the using block ends the deferral, so the caller receives a widget whose
            // lifecycle has been released.
            return (widget, labels);
        }
    }
}
