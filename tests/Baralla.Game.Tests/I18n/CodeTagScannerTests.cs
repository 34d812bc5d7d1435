/*
 * Runs CodeTagScanner over a tiny source tree written to a temporary folder and compares the tags
 * it finds with a known list. Stubs declares the methods and fields the scanner knows, and Screen
 * uses them in each way that should or should not yield a tag. The constructor writes both before
 * the test scans the folder, and Dispose deletes it.
 */
namespace Baralla.Game.Tests.I18n;

/// <summary>The scan of the sources on a small made-up game, so that the table check cannot pass by
/// seeing nothing.</summary>
public sealed class CodeTagScannerTests : IDisposable
{
    /// <summary>
    /// Namespaces, types, methods and parameter names must match the entries in
    /// CodeTagScanner.TagParameters and TagFields, because the scanner compares full names; a stub
    /// renamed here would silently yield no tags.
    /// </summary>
    private const string Stubs = """
        namespace Baralla.I18n
        {
            public static class Idioma { public static string getText(string tag) => tag; public static string getTextUp(string tag) => tag; }
            public sealed class TextScript { public string tagName = ""; public void setTagName(string tagN) { } }
            public sealed class TextScriptNew { public System.Collections.Generic.List<string> tagsName = []; }
        }
        namespace Baralla.Kit
        {
            public static class Ui
            {
                public static object Button(object parent, string name, float x, float y, float w, float h, string? tag, int style = 0, string text = "") => parent;
                public static object TextField(object parent, string name, float x, float y, float w, float h, string? placeholderTag = null) => parent;
            }
        }
        """;

    /// <summary>
    /// The texts that must not be found say so themselves: "not_a_tag" and "plain_text" go to the
    /// text parameter, "through_a_variable" is not constant where it is used, and "not_asked_for"
    /// goes to a method that takes no tag. Lines count from the first using, so a line added above
    /// the split call changes the place the test expects.
    /// </summary>
    private const string Screen = """
        using Baralla.I18n;
        using Baralla.Kit;

        namespace Baralla.Fake;

        public static class Screen
        {
            private const string Title = "const_tag";

            public static void Build(bool won, TextScript script, TextScriptNew joined)
            {
                Idioma.getText("plain");
                Idioma.getTextUp(Title);
                Idioma.getText(won ? "when_true" : "when_false");
                Ui.Button(null!, "Button", 0, 0, 10, 10,
                    "split_over_lines");
                Ui.Button(null!, "Named", 0, 0, 10, 10, text: "not_a_tag", tag: "named_tag");
                Ui.Button(null!, "Untranslated", 0, 0, 10, 10, null, text: "plain_text");
                Ui.TextField(null!, "Field", 0, 0, 10, 10, "placeholder_tag");
                script.tagName = "assigned";
                script.setTagName("set_by_method");
                joined.tagsName = ["first", "second"];
                var variable = "through_a_variable";
                Idioma.getText(variable);
                System.Console.WriteLine("not_asked_for");
            }
        }
        """;

    private readonly string _folder = Directory.CreateTempSubdirectory("tagscan").FullName;

    public CodeTagScannerTests()
    {
        File.WriteAllText(Path.Combine(_folder, "Stubs.cs"), Stubs);
        Directory.CreateDirectory(Path.Combine(_folder, "Screens"));
        // The subfolder makes the scan prove that it goes below the top folder.
        File.WriteAllText(Path.Combine(_folder, "Screens", "Screen.cs"), Screen);
        // Build output is not source.
        Directory.CreateDirectory(Path.Combine(_folder, "obj"));
        File.WriteAllText(Path.Combine(_folder, "obj", "Old.cs"), "class Old { void M() => Baralla.I18n.Idioma.getText(\"from_obj\"); }");
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Finds_the_constant_tags_given_to_lookups_labels_and_buttons_and_nothing_else()
    {
        var scan = CodeTagScanner.Scan(_folder);

        // An entry here would mean that a call with a known method name did not bind, for example
        // because a stub no longer fits the call.
        Assert.Empty(scan.Unresolved);
        Assert.Equal(
            ["assigned", "const_tag", "first", "named_tag", "placeholder_tag", "plain", "second", "set_by_method", "split_over_lines", "when_false", "when_true"],
            scan.Tags.Select(t => t.Tag).Distinct().Order(StringComparer.Ordinal));
        Assert.Contains(scan.Tags, t => t.Tag == "split_over_lines" && t.Where == "Screen.cs:16");
    }
}
