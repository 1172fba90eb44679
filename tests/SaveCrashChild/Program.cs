using System.Globalization;
using Doubleroll.Engine;
using Nubrak;

namespace SaveCrashChild;

/// <summary>
/// Saves the game record through the file writer in a loop until it is killed. Arguments: the
/// data folder and the content folder. Output lines: "ready N" once (N the level it loaded), then
/// "saved N" each time the write of the record with level N has completed. Exit code 3: the
/// loaded record was fresh, which the crash test counts as lost progress.
/// </summary>
public static class Program
{
    /// <summary>Test-group slots written with every record, so each write is a few kilobytes.</summary>
    public const int Slots = 40;

    private static int Main(string[] args)
    {
        if (args.Length != 2)
        {
            Console.Error.WriteLine("usage: SaveCrashChild <data folder> <content folder>");
            return 2;
        }
        Runtime.Reset();
        Log.SetMainThread();
        Log.ConsoleLevel = (LogType)100;
        DataFolder.Set(args[0]);
        Resources.Root = args[1];

        var writer = new FileWriter();
        var data = SaveData.Load(writer);
        if (data.level == 0)
        {
            Console.WriteLine("fresh");
            return 3;
        }
        Console.WriteLine("ready " + data.level.ToString(CultureInfo.InvariantCulture));

        var dispatcher = Runtime.Current.Dispatcher;
        var queued = new Queue<int>();
        while (true)
        {
            Fill(data, data.level + 1);
            data.Save();
            queued.Enqueue(data.level);
            // Keep one write running and one waiting, so a kill can land at any step of a write.
            while (writer.PendingCount >= 2)
            {
                dispatcher.RunPending();
                while (queued.Count > writer.PendingCount)
                    Console.WriteLine("saved " + queued.Dequeue().ToString(CultureInfo.InvariantCulture));
                // Sleeps rather than yields: a yield returns at once where no other thread waits
                // for this core, and the loop would spin on a core the writer's thread may need.
                Thread.Sleep(1);
            }
        }
    }

    /// <summary>Gives the record the content that belongs to <paramref name="level"/>; the test checks it after loading.</summary>
    public static void Fill(SaveData data, int level)
    {
        data.level = level;
        data.rendererLevel = unchecked(level * 7);
        data.SetTestGroupCount(Slots);
        for (int i = 0; i < Slots; i++)
            data.SetTestGroup(i, ExpectedGroup(i, level));
    }

    /// <summary>The raw value that slot <paramref name="slot"/> holds in the record of <paramref name="level"/>.</summary>
    public static string ExpectedGroup(int slot, int level) =>
        string.Create(CultureInfo.InvariantCulture, $"slot{slot}_{level}_") + new string((char)('a' + slot % 26), 100);
}
