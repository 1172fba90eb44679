using System.Text;
using Doubleroll.Engine;

namespace Nubrak;

public sealed partial class FirebaseWrapper
{
    /// <summary>File name of the remote-configuration cache in the data folder.</summary>
    public const string CacheFileName = "nubrak_firebase_manager_cache.json";

    /// <summary>The default cache path: the data folder joined with <see cref="CacheFileName"/>.</summary>
    public static string MakeDefaultCachePath() => SaveDataPathUtil.MakeFullPath(CacheFileName);

    /// <summary>Cache files larger than this (bytes) are refused as unreadable: the tuning keys fill a few kilobytes.</summary>
    public const long MaxCacheFileBytes = 4 * 1024 * 1024;

    /// <summary>Reads the cache file at <paramref name="path"/>; null (logged) when it is missing, unreadable or larger than <see cref="MaxCacheFileBytes"/>.</summary>
    public static ConfigData? LoadCachedRemoteConfig(string path)
    {
        try
        {
            var text = DataFiles.ReadAllText(path, MaxCacheFileBytes);
            return JsonRecord.FromJson<ConfigData>(text);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // The first start's state: the built-in defaults apply until a fetch writes the cache.
            Log.Message($"no remote-configuration cache {path} yet; the defaults apply");
            return null;
        }
        catch (Exception e)
        {
            Log.Exception(e, "FirebaseWrapper.LoadCachedRemoteConfig");
            return null;
        }
    }

    /// <summary>Loads the cache into the table (cleared first) and dumps it; false when there was no readable cache.</summary>
    private bool LoadCache()
    {
        var data = LoadCachedRemoteConfig(remoteConfigCachePath);
        if (data is null) return false;
        config.Clear();
        var items = data.items ?? new List<ConfigDataItem>();
        foreach (var item in items)
        {
            if (item?.key is null) continue;
            config[item.key] = item;
        }
        DumpRemoteConfig(items);
        return true;
    }

    /// <summary>Logs the items as one message: a header line, then a tab, the key, " = " and the value (cut to 32 characters and "..." when longer).</summary>
    public static void DumpRemoteConfig(IEnumerable<ConfigDataItem>? items)
    {
        var sb = new StringBuilder("[Fireabse.RemoteConfig]\n");
        if (items is not null)
        {
            foreach (var item in items)
            {
                if (item is null) continue;
                var v = item.stringValue ?? "";
                sb.Append('\t').Append(item.key).Append(" = ");
                if (v.Length <= 32) sb.Append(v).Append('\n');
                else sb.Append(v, 0, 32).Append("...\n");
            }
        }
        Log.Message(sb.ToString());
    }

    /// <summary>Writes the table as indented JSON to the cache file through the file writer; a write error is logged.</summary>
    public void SaveCache()
    {
        var data = new ConfigData { overrideEnabled = false, items = config.Values.ToList() };
        fileWriter.SaveAsync(remoteConfigCachePath, JsonRecord.ToJson(data, pretty: true), e =>
        {
            if (e is not null) Log.Exception(e, "FirebaseWrapper.SaveCache");
        });
    }

    /// <summary>Deletes this wrapper's cache file.</summary>
    public void DeleteCache() => DeleteCache(remoteConfigCachePath);

    /// <summary>Deletes the cache file at the default path.</summary>
    public static void DeleteCacheDefaultPath() => DeleteCache(MakeDefaultCachePath());

    /// <summary>Deletes the file at <paramref name="path"/>; a failure is logged.</summary>
    public static void DeleteCache(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) { Log.Exception(e, "FirebaseWrapper.DeleteCache"); }
    }
}
