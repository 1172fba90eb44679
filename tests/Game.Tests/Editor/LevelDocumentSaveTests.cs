/*
 * Opens level descriptions in a LevelDocument, edits them in memory and checks what reaches the
 * disk when they are saved, saved as a copy or rebuilt. The tests work on files in a temporary
 * folder, mostly copies of the checkout's levels, and compare raw bytes before and after. An
 * outcome is checked from several sides: the SaveOutcome, the file itself and whether the document
 * still counts as dirty. The last test hands Save a stream that runs out of room, to reach the
 * path where a write breaks off halfway.
 */
using Doubleroll.DevTools.Editor;
using Doubleroll.Tools.LevelBuilder;

namespace Doubleroll.Game.Tests.Editor;

/// <summary>
/// Saving from the editor: a description opened and saved unchanged is written back byte for
/// byte (every level of both tables), one that does not build is never written over one that
/// does, and a write that fails (a full disk) leaves the old file whole.
/// </summary>
public sealed class LevelDocumentSaveTests : IDisposable
{
    /// <summary>
    /// Static, so the parts are read once and shared by the cases; each Open gets them to build the
    /// description against.
    /// </summary>
    private static readonly CourseParts Parts = CourseParts.Read(TestContent.Root);
    private static readonly string Levels = Path.Combine(TestContent.Checkout, "tools", "LevelBuilder", "levels");
    /// <summary>
    /// xUnit makes a new instance for each case, so each has an empty folder of its own. The
    /// full-disk test relies on that when it lists the folder and expects a single file.
    /// </summary>
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("doubleroll-edit-");

    public void Dispose() => _dir.Delete(recursive: true);

    /// <summary>
    /// A level named in more than one table would give the same case twice, hence Distinct; the
    /// ordinal order keeps the list the same under any culture.
    /// </summary>
    public static TheoryData<string> TableLevels()
    {
        var data = new TheoryData<string>();
        foreach (var name in TableParser.ParseFile(Path.Combine(Levels, "tables.txt")).Values.SelectMany(l => l).Distinct().Order(StringComparer.Ordinal))
            data.Add(name);
        return data;
    }

    /// <summary>
    /// File.Copy does not overwrite, so a second copy of the same name within one test would throw.
    /// </summary>
    private string CopyOf(string name)
    {
        var path = Path.Combine(_dir.FullName, name + ".lvl");
        File.Copy(Path.Combine(Levels, name + ".lvl"), path);
        return path;
    }

    [Theory]
    [MemberData(nameof(TableLevels))]
    public void Every_level_of_the_tables_opens_builds_and_saves_back_byte_for_byte(string name)
    {
        var path = CopyOf(name);
        var original = File.ReadAllBytes(path);
        var doc = LevelDocument.Open(path, Parts);
        // Checked before saving, since a description that does not build would be refused; the
        // message then lists the build errors instead of a bare outcome.
        Assert.True(doc.Check.Builds, string.Join("; ", doc.Check.Errors));
        Assert.Equal(SaveOutcome.Saved, doc.Save().Outcome);
        Assert.Equal(original, File.ReadAllBytes(path));

        // An edit and its undo write the same bytes too; an edit changes one line only.
        int item = Enumerable.Range(1, doc.Lines.Count).Last(i => StatementFields.IsItem(doc.Line(i).Keyword));
        // Document lines are numbered from 1, which is why the search above runs over 1 to Count.
        // Taking the last item leaves all earlier lines to show up in the comparison if the edit
        // disturbs them.
        doc.Move(item, 1f, 0f, SnapGrid.Default);
        var edited = doc.Text.Split('\n');
        var before = System.Text.Encoding.UTF8.GetString(original).Split('\n');
        // Zip stops at the shorter list, so a line added or lost at the end would slip through the
        // count below without this check.
        Assert.Equal(before.Length, edited.Length);
        Assert.Equal(1, before.Zip(edited).Count(p => p.First != p.Second));
        // The move was never saved, so the file still holds the original. Saving after the undo
        // must write that same text again, not one that merely means the same.
        doc.Undo();
        Assert.Equal(SaveOutcome.Saved, doc.Save().Outcome);
        Assert.Equal(original, File.ReadAllBytes(path));
    }

    [Fact]
    public void A_level_that_does_not_build_is_not_saved_over_a_good_one_but_as_a_copy()
    {
        var path = CopyOf("L05_Slalom");
        var original = File.ReadAllBytes(path);
        var doc = LevelDocument.Open(path, Parts);
        int ball = Enumerable.Range(1, doc.Lines.Count).First(i => doc.Line(i).Keyword == "ball");
        // An x of 30 is far past the edge of a road 13 wide, which reaches 6.5 to either side, so
        // the text still parses as a number but the level stops building.
        doc.SetField(ball, "x", "30");

        var refused = doc.Save();
        Assert.Equal(SaveOutcome.RefusedInvalid, refused.Outcome);
        Assert.Contains("save a copy", refused.Message);
        Assert.Equal(original, File.ReadAllBytes(path));
        // A refused save keeps the document dirty, so the edit still counts as unsaved.
        Assert.True(doc.IsDirty);

        Assert.Equal(SaveOutcome.Saved, doc.SaveCopy().Outcome);
        // The copy holds the document's current text, errors included, and so differs from the
        // level file, which is still the original.
        Assert.Equal(doc.Bytes, File.ReadAllBytes(doc.CopyPath));
        Assert.DoesNotMatch(@"\.lvl$", doc.CopyPath); // the level builder reads *.lvl only

        // A file that was broken already may be saved broken again.
        File.WriteAllText(path, "straight 100\nhill 3\n");
        // What counts is the file as it stands at the time of saving: it built when the document
        // was opened, but has just been replaced by text with an unknown statement, so there is no
        // good level left to protect.
        Assert.Equal(SaveOutcome.Saved, doc.Save().Outcome);
        Assert.False(doc.IsDirty);
    }

    [Fact]
    public void A_new_level_that_does_not_build_yet_is_not_written_into_the_levels_folder()
    {
        var path = Path.Combine(_dir.FullName, "Fresh.lvl");
        // Opening a path with no file gives an empty new document with a build error, not an
        // exception.
        var doc = LevelDocument.Open(path, Parts);
        Assert.True(doc.IsNew);
        Assert.Contains(doc.Check.Errors, e => e.Message.Contains("no road"));
        doc.AddRoad("straight");
        // One piece of road is not yet a level that builds. The refusal holds even though there is
        // no older file to lose, and must not leave an empty file behind.
        Assert.Equal(SaveOutcome.RefusedInvalid, doc.Save().Outcome);
        Assert.False(File.Exists(path));

        // Once it builds it is written, and is new no more.
        doc.InsertStatement(0, "stars par 4 best 8");
        doc.AddRoad("straight");
        doc.AddItem("ball", 10f, 0f, SnapGrid.Default);
        // AddItem returns the new line's number, which SetField takes. A new ball starts as 2, so
        // this one is changed to 4.
        doc.SetField(doc.AddItem("ball", 20f, 0f, SnapGrid.Default), "number", "4");
        Assert.True(doc.Check.Builds, string.Join("; ", doc.Check.Errors));
        Assert.Equal(SaveOutcome.Saved, doc.Save().Outcome);
        // The stars line comes first because it was inserted at 0. Each added straight is 20 long,
        // so the road measures 40 and holds the balls at 10 and 20. The last line ends with a
        // newline too.
        Assert.Equal("stars par 4 best 8\nstraight 20\nstraight 20\nball 2 at 10 x 0\nball 4 at 20 x 0\n", File.ReadAllText(path));
        Assert.False(doc.IsNew);
    }

    [Fact]
    public void A_rebuild_writes_what_the_level_builder_writes_and_only_what_changed()
    {
        // A copy of the content's level files and of the levels folder, so the checkout stays as it is.
        var content = Path.Combine(_dir.FullName, "content");
        var levels = Path.Combine(_dir.FullName, "levels");
        Directory.CreateDirectory(Path.Combine(content, "Prefabs", "Levels"));
        Directory.CreateDirectory(Path.Combine(content, "LevelTables"));
        Directory.CreateDirectory(levels);
        File.Copy(Path.Combine(Levels, "tables.txt"), Path.Combine(levels, "tables.txt"));
        File.Copy(Path.Combine(Levels, "L09_Chain64.lvl"), Path.Combine(levels, "L09_Chain64.lvl"));
        var committed = Path.Combine(TestContent.Root, "Prefabs", "Levels", "L09_Chain64.prefab.json");
        var template = Path.Combine(content, "Prefabs", "Levels", "L09_Chain64.prefab.json");
        File.Copy(committed, template);
        // The tables are in place beforehand, so the lists of written files compared below can
        // name the template alone.
        foreach (var t in new[] { "210603", "orig" })
            File.Copy(Path.Combine(TestContent.Root, "LevelTables", t + ".json"), Path.Combine(content, "LevelTables", t + ".json"));

        var doc = LevelDocument.Open(Path.Combine(levels, "L09_Chain64.lvl"), Parts);
        Assert.Empty(doc.Rebuild(content)); // unchanged: the builder's very bytes are there already

        int ball = Enumerable.Range(1, doc.Lines.Count).First(i => doc.Line(i).Keyword == "ball");
        doc.Move(ball, 2f, 0f, SnapGrid.Default);
        // The document is not saved anywhere in this test: Rebuild works from the text in memory
        // and returns the paths it wrote. The undo therefore counts as a change again and brings
        // the committed bytes back.
        Assert.Equal([template], doc.Rebuild(content));
        Assert.NotEqual(File.ReadAllBytes(committed), File.ReadAllBytes(template));
        doc.Undo();
        Assert.Equal([template], doc.Rebuild(content));
        Assert.Equal(File.ReadAllBytes(committed), File.ReadAllBytes(template));

        doc.SetField(ball, "x", "40");
        // With the ball off the road there is nothing valid to write, and Rebuild throws where
        // Save would return a refusal.
        Assert.Throws<InvalidOperationException>(() => doc.Rebuild(content));
    }

    /// <summary>
    /// With 0 the first byte already fails; with 20 the temporary file holds a beginning of the
    /// text when the write breaks off.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(20)]
    public void A_full_disk_keeps_the_old_file_and_leaves_no_temporary_one(int bytesBeforeFull)
    {
        var path = CopyOf("L01_FirstRoll");
        var original = File.ReadAllBytes(path);
        var doc = LevelDocument.Open(path, Parts);
        doc.SetField(Enumerable.Range(1, doc.Lines.Count).First(i => doc.Line(i).Keyword == "title"), "text", "Renamed");

        // Save passes the temporary path to this function and writes to the stream it returns. The
        // stream wraps a real file, so there is something on disk to clean up.
        var result = doc.Save(temp => new FullDiskStream(File.Create(temp), bytesBeforeFull));
        Assert.Equal(SaveOutcome.Failed, result.Outcome);
        Assert.Contains("holds what it held before", result.Message);
        Assert.Equal(original, File.ReadAllBytes(path));
        Assert.Equal([path], Directory.GetFiles(_dir.FullName));
        Assert.True(doc.IsDirty);
    }

    /// <summary>A file stream that takes <c>room</c> bytes, then fails as a full disk does.</summary>
    private sealed class FullDiskStream(FileStream inner, int room) : Stream
    {
        private int _room = room;
        /// <summary>
        /// Both overloads must draw on the same room, so the array one forwards to the span one.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // With 20 bytes of room, a write of 50 puts 20 in the file and then throws; one of
            // exactly 20 succeeds and the next non-empty one throws.
            int n = Math.Min(_room, buffer.Length);
            inner.Write(buffer[..n]);
            _room -= n;
            if (n < buffer.Length) throw new IOException("No space left on device");
        }
        public override void Flush() => inner.Flush();
        /// <summary>
        /// The inner file has to be closed here, or Windows would not let the temporary file be
        /// deleted.
        /// </summary>
        protected override void Dispose(bool disposing) { if (disposing) inner.Dispose(); base.Dispose(disposing); }
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
