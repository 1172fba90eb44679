using Doubleroll.Tools.LevelBuilder;

namespace Doubleroll.DevTools.Editor;

public sealed partial class LevelDocument
{
    /// <summary>Where <see cref="SaveCopy"/> writes: beside the description, a name the level builder does not read.</summary>
    public string CopyPath => Path + ".draft";

    /// <summary>
    /// Writes the description to its file, atomically. A description that does not build is not
    /// written over a file that does, nor as a new file in the levels folder (the builder would
    /// stop at it): it is refused, and <see cref="SaveCopy"/> keeps the work. A file that did not
    /// build before may be overwritten by one that still does not.
    /// </summary>
    /// <param name="open">Opens the temporary file (tests give one that fails as a full disk would).</param>
    public SaveResult Save(Func<string, Stream>? open = null)
    {
        var check = Check;
        if (!check.Builds)
        {
            bool onDisk = File.Exists(Path);
            if (!onDisk || FileBuilds(Path, _parts))
                return new SaveResult(SaveOutcome.RefusedInvalid, Path,
                    $"{Name} does not build ({check.Errors.Count} error{(check.Errors.Count == 1 ? "" : "s")}): "
                    + (onDisk ? "the good file is kept" : "it is not written into the levels folder") + "; save a copy instead");
        }
        return WriteTo(Path, open, markSaved: true);
    }

    /// <summary>Writes the description to <see cref="CopyPath"/>, whether or not it builds.</summary>
    public SaveResult SaveCopy(Func<string, Stream>? open = null) => WriteTo(CopyPath, open, markSaved: false);

    private SaveResult WriteTo(string path, Func<string, Stream>? open, bool markSaved)
    {
        try
        {
            DescriptionFile.Write(path, Bytes, open);
        }
        catch (IOException e)
        {
            return new SaveResult(SaveOutcome.Failed, path, e.Message);
        }
        if (markSaved)
        {
            _savedRevision = _revision;
            IsNew = false;
        }
        return new SaveResult(SaveOutcome.Saved, path, $"saved {System.IO.Path.GetFileName(path)}");
    }

    /// <summary>Whether the description in <paramref name="path"/> builds.</summary>
    public static bool FileBuilds(string path, CourseParts parts)
    {
        try
        {
            LevelWriter.Build(LevelParser.ParseFile(path), parts);
            return true;
        }
        catch (Exception e) when (e is LevelBuildException or InvalidOperationException or ArgumentException or IOException)
        {
            return false;
        }
    }
}
