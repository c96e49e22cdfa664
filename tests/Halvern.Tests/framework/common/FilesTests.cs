/*
 * Runs Files, Directories and Xml against real directories on disk. Nearly every test builds its
 * own TempTree, acts on paths under its root and checks the answer or the disk; the tree is
 * deleted when the test's scope ends. Inputs often carry backslashes or trailing blanks while
 * expected paths use forward slashes, so many assertions check normalisation as well. A search
 * that finds nothing answers a failed result with a message, while bad arguments or a missing
 * location raise. Tests that need a relative path change the process-wide current directory and
 * restore it in a finally block.
 */
using System.Text;
using System.Xml;
using Velmor.Common;

namespace Halvern.Tests.Framework.Common;

public class FilesTests
{
    [Fact]
    public void Find_in_an_empty_directory_fails_naming_the_pattern_and_the_location()
    {
        using var tree = new TempTree();
        var result = Files.Find(tree.Root, "*.json");
        Assert.False(result.IsSuccess);
        // A failed search without an upward level leaves the result null; with an upward level it
        // is an empty string instead, as the upward test below checks.
        Assert.Null(result.Result);
        Assert.Equal("File [*.json] not found within at path [" + tree.Root + "]", result.Message);
    }

    [Fact]
    public void Find_answers_the_first_match_at_any_depth_as_enumerated()
    {
        using var tree = new TempTree();
        tree.File("a/b/deep.cfg");
        tree.File("a/other.txt");
        // The backslash and the trailing blank must be normalised away before the directory can be
        // found. The match lies one level below the searched "a", so the search has to descend.
        var result = Files.Find(tree.Root + "\\a ", "*.cfg");
        Assert.True(result.IsSuccess);
        Assert.Equal(string.Empty, result.Message);
        Assert.Equal(Path.Combine(tree.Root, "a/b/deep.cfg"), result.Result);
    }

    [Fact]
    public void An_upward_find_searches_the_parents_and_reports_the_depth_when_it_fails()
    {
        using var tree = new TempTree();
        var sub = tree.Dir("p/sub");
        var beside = tree.File("p/beside.ini");
        // The file sits in "p", the parent of the starting directory, so one step upwards is just
        // enough to reach it.
        var found = Files.Find(sub, "beside.ini", 1);
        Assert.Equal((true, beside), (found.IsSuccess, found.Result));

        var lost = Files.Find(tree.Dir("q/r/s"), "none.ini", 2);
        Assert.Equal((false, string.Empty), (lost.IsSuccess, lost.Result));
        // The failure quotes the starting directory and the allowed depth, not the last directory
        // reached.
        Assert.Equal("File [none.ini] not found within at path [" + Path.Combine(tree.Root, "q/r/s") + "] with upwards depth of [2]", lost.Message);
    }

    [Fact]
    public void An_upward_find_from_a_relative_location_climbs_from_its_absolute_path()
    {
        using var tree = new TempTree();
        tree.File("up/marker.txt");
        var sub = tree.Dir("up/down");
        var previous = Environment.CurrentDirectory;
        // The text "." has no parent of its own. Only when it is resolved against the current
        // directory, up/down, does one step upwards lead to "up", where the marker lies.
        Environment.CurrentDirectory = sub;
        try
        {
            var found = Files.Find(".", "marker.txt", 1);
            Assert.Equal(Path.Combine(tree.Root, "up/marker.txt"), found.Result);
        }
        finally
        {
            // This runs before the tree is disposed, so the process has left the directory by the
            // time it is deleted, and later tests get their own current directory back.
            Environment.CurrentDirectory = previous;
        }
    }

    [Theory]
    [InlineData("", "*.txt")]
    [InlineData("  ", "*.txt")]
    [InlineData("/tmp", "")]
    [InlineData(null, null)]
    public void Blank_arguments_are_refused_quoting_them_as_passed(string? location, string? pattern)
    {
        // Joining null to a string adds nothing, so the null row expects empty brackets, while the
        // row of two blanks expects "[  ]" with the blanks untrimmed.
        var expected = "Invalid arguments: location -> [" + location + "], pattern -> [" + pattern + "]";
        // The whole message is compared, so the exception must carry no parameter name:
        // ArgumentException would append that name to its text.
        Assert.Equal(expected, Assert.Throws<ArgumentException>(() => Files.Find(location!, pattern!)).Message);
        Assert.Equal(expected, Assert.Throws<ArgumentException>(() => Directories.Find(location!, pattern!, 1)).Message);
    }

    [Fact]
    public void A_missing_location_and_a_zero_upward_level_are_refused()
    {
        using var tree = new TempTree();
        var missing = tree.Root + "\\missing";
        // The path is quoted with its backslash as it was passed, not in normalised form.
        Assert.Equal("Directory [" + missing + "] doesn't exist", Assert.Throws<DirectoryNotFoundException>(() => Files.Find(missing, "*")).Message);
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => Files.Find(tree.Root, "*", 0));
        Assert.Equal("searchUpwardsLevel", e.ParamName);
        // Only the start is compared, because the exception adds the parameter name after the
        // text.
        Assert.StartsWith("Search upwards level must be greater than zero", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => Directories.Find(tree.Root, "*", 0));
    }

    [Fact]
    public void Directory_find_answers_the_parent_of_the_first_match()
    {
        using var tree = new TempTree();
        tree.Dir("a/b/target");
        var found = Directories.Find(tree.Root, "target");
        // The answer is the directory that holds the match, not the match itself: a/b/target gives
        // a/b.
        Assert.Equal((true, Path.Combine(tree.Root, "a/b"), string.Empty), (found.IsSuccess, found.Result, found.Message));

        var lost = Directories.Find(tree.Root, "nothing");
        Assert.Equal((false, string.Empty, "Directory not found at [" + tree.Root + "]"), (lost.IsSuccess, lost.Result, lost.Message));

        var start = tree.Dir("x/y");
        var upward = Directories.Find(start, "nothing", 1);
        Assert.Equal("Directory not found at [" + start + "] and within [1] steps upwards", upward.Message);
        // Added only after the failed search above. From x/y one step upwards reaches "x", which
        // holds target2, so the answer is "x".
        tree.Dir("x/target2");
        Assert.Equal(Path.Combine(tree.Root, "x"), Directories.Find(start, "target2", 1).Result);
    }

    [Fact]
    public void Find_in_assets_and_plugins_search_the_data_directory()
    {
        using var t = new TestHost();
        var plugin = Path.Combine(t.DataDirectory, "Plugins", "lib.so");
        Directory.CreateDirectory(Path.GetDirectoryName(plugin)!);
        File.WriteAllText(plugin, "x");
        // The file lies in the Plugins subdirectory, so the assets search must descend from the
        // data directory to find it.
        Assert.Equal(plugin, Files.FindInAssets("lib.so").Result);
        Assert.Equal(plugin, Files.FindInPlugins("lib.so").Result);
    }

    [Fact]
    public void Replace_all_text_creates_the_directory_and_writes_utf8_without_a_byte_order_mark()
    {
        using var tree = new TempTree();
        var path = Path.Combine(tree.Root, "new\\dir\\file.txt");
        Files.ReplaceAllText(path, "é");
        // The raw bytes are compared because reading the file as text would hide a byte order
        // mark. The character takes two bytes in UTF-8, and the file must hold exactly those.
        Assert.Equal(Encoding.UTF8.GetBytes("é"), File.ReadAllBytes(Path.Combine(tree.Root, "new/dir/file.txt")));

        // This overload takes the directory and the file name as separate arguments.
        Files.ReplaceAllText(Path.Combine(tree.Root, "new"), "second.txt", "two");
        Assert.Equal("two", File.ReadAllText(Path.Combine(tree.Root, "new/second.txt")));
    }

    [Fact]
    public void Replace_all_text_refuses_an_empty_file_name_after_creating_the_directory()
    {
        using var tree = new TempTree();
        // The trailing slash makes "made" the directory and leaves the file name empty. The
        // directory is created before the name is checked, so it exists even though the call
        // raises.
        var path = Path.Combine(tree.Root, "made") + "/";
        Assert.Equal("File name is null or empty. Path: " + path, Assert.Throws<ArgumentException>(() => Files.ReplaceAllText(path, "x")).Message);
        Assert.True(Directory.Exists(Path.Combine(tree.Root, "made")));
        // The root has no directory above it, which is reported by a different exception type from
        // the empty file name.
        Assert.Throws<InvalidOperationException>(() => Files.ReplaceAllText("/", "x"));
    }

    [Fact]
    public void Replace_all_text_of_a_bare_file_name_writes_in_the_current_directory()
    {
        using var tree = new TempTree();
        var previous = Environment.CurrentDirectory;
        Environment.CurrentDirectory = tree.Root;
        try
        {
            // A bare name has no directory part, so there is no directory to create and the write
            // must go ahead regardless.
            Files.ReplaceAllText("bare.txt", "here");
        }
        finally
        {
            Environment.CurrentDirectory = previous;
        }

        // The absolute path is used once the current directory is restored, which shows where the
        // file really landed.
        Assert.Equal("here", File.ReadAllText(Path.Combine(tree.Root, "bare.txt")));
    }

    [Fact]
    public void Copy_copies_a_tree_and_fails_on_a_target_that_is_not_empty()
    {
        using var tree = new TempTree();
        tree.File("src/a.txt", "a");
        tree.File("src/sub/b.txt", "b");
        // A directory without files must be copied too; a copy driven only by the files would miss
        // it.
        tree.Dir("src/empty");
        var target = Path.Combine(tree.Root, "dst");
        Directories.Copy(Path.Combine(tree.Root, "src"), target);
        Assert.Equal("a", File.ReadAllText(Path.Combine(target, "a.txt")));
        Assert.Equal("b", File.ReadAllText(Path.Combine(target, "sub/b.txt")));
        Assert.True(Directory.Exists(Path.Combine(target, "empty")));

        // The first copy has filled the target, so the same call now fails instead of merging or
        // overwriting.
        Assert.Throws<IOException>(() => Directories.Copy(Path.Combine(tree.Root, "src"), target));
        // The target lies inside the source. The copy must not take in its own output, which would
        // show up as src/inner/inner.
        Directories.Copy(Path.Combine(tree.Root, "src"), Path.Combine(tree.Root, "src/inner"));
        Assert.True(File.Exists(Path.Combine(tree.Root, "src/inner/sub/b.txt")));
        Assert.False(Directory.Exists(Path.Combine(tree.Root, "src/inner/inner")));
    }

    [Fact]
    public void Delete_and_create_work_on_normalised_paths_and_ignore_what_is_already_so()
    {
        using var tree = new TempTree();
        var nested = tree.Root + "\\one\\two ";
        Directories.Create(nested);
        Directories.Create(nested);
        Assert.True(Directory.Exists(Path.Combine(tree.Root, "one/two")));
        tree.File("one/two/f.txt");
        // Without recursion a directory that still holds something is refused. The next call
        // leaves the argument out and removes the whole tree, so recursion is the default.
        Assert.Throws<IOException>(() => Directories.Delete(Path.Combine(tree.Root, "one"), recursive: false));
        Directories.Delete(Path.Combine(tree.Root, "one"));
        Assert.False(Directory.Exists(Path.Combine(tree.Root, "one")));
        // Deleting a directory that is already gone does nothing and must not raise.
        Directories.Delete(Path.Combine(tree.Root, "one"));
    }

    [Fact]
    public void Xml_loads_an_existing_document_or_answers_a_new_one_without_writing_it()
    {
        using var tree = new TempTree();
        var existing = tree.File("doc.xml", "<root><item/></root>");
        Assert.Equal("root", Xml.GetOrCreate(existing).DocumentElement!.Name);

        var fresh = Path.Combine(tree.Root, "new/dir/doc.xml");
        var document = Xml.GetOrCreate(fresh);
        // A new document has no root element, so callers must add one. Its directory is created at
        // once, but the file appears only when somebody saves the document.
        Assert.Null(document.DocumentElement);
        Assert.True(Directory.Exists(Path.Combine(tree.Root, "new/dir")));
        Assert.False(File.Exists(fresh));

        // The root element is never closed. A file that exists but cannot be parsed raises; it is
        // not replaced by a new document.
        Assert.Throws<XmlException>(() => Xml.GetOrCreate(tree.File("bad.xml", "<root>")));
        Assert.Equal("/", Assert.Throws<DirectoryNotFoundException>(() => Xml.GetOrCreate("/")).Message);
    }

    [Fact]
    public void Xml_refuses_documents_that_declare_entities()
    {
        using var tree = new TempTree();
        // Fully expanded, entity b is only 40 characters, four copies of the ten in a, so it is
        // the declaration that is refused and not the size of the text.
        var bomb = tree.File("bomb.xml", "<!DOCTYPE r [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;\">]><r>&b;</r>");
        Assert.Throws<XmlException>(() => Xml.GetOrCreate(bomb));
    }
}
