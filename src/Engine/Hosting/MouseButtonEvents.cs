using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Doubleroll.Engine.Hosting;

/// <summary>
/// Counts the left mouse button's presses as the window system delivers them, so that a click
/// pressed and released between two frames is not lost: raylib keeps only the button's state,
/// and a press and release inside one event poll leave the state as it was. raylib's window
/// library is linked into its native library without exported names, so the button callback's
/// setter is found by its symbol in the library file (<see cref="FindSymbols"/>) and checked
/// against raylib's own callback before it is used: the callback installed forwards every event
/// to raylib's, which keeps working as before. Where the library's symbols cannot be read (a
/// stripped or other build, not Linux), <see cref="Installed"/> stays false and the button is
/// read from its state alone. Main thread only (the window system calls back inside the poll).
/// </summary>
internal static unsafe class MouseButtonEvents
{
    private const int LeftButton = 0;
    private const int PressAction = 1;

    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> s_previous;
    private static int s_presses;

    /// <summary>Whether the presses are counted (else <see cref="TakePresses"/> gives −1).</summary>
    public static bool Installed { get; private set; }

    /// <summary>Installs the counting callback on the open window; false where it cannot be.</summary>
    public static bool TryInstall()
    {
        if (Installed) return true;
        try
        {
            if (!OperatingSystem.IsLinux()) return false;
            nint lib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            nint anchor = NativeLibrary.GetExport(lib, "GetKeyPressed");
            string? path = MappedFile(anchor);
            if (path is null) return false;
            var found = FindSymbols(File.ReadAllBytes(path), "GetKeyPressed", "glfwSetMouseButtonCallback", "MouseButtonCallback");
            if (found is null) return false;
            nint bias = anchor - (nint)found[0];
            var set = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)(bias + (nint)found[1]);
            nint window = (nint)Raylib.GetWindowHandle();
            if (window == 0) return false;
            var previous = set(window, &OnButton);
            if ((nint)previous != bias + (nint)found[2])
            {
                // Not raylib's callback: the symbols do not match this library; put it back.
                set(window, previous);
                return false;
            }
            s_previous = previous;
            s_presses = 0;
            Installed = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning($"mouse clicks between frames are read from the button's state only: {e.Message}");
            return false;
        }
    }

    /// <summary>Left-button presses since the previous call, or −1 when not counted.</summary>
    public static int TakePresses()
    {
        if (!Installed) return -1;
        int n = s_presses;
        s_presses = 0;
        return n;
    }

    /// <summary>Forgets the callback (the window closes with it).</summary>
    public static void Uninstall()
    {
        Installed = false;
        s_previous = null;
        s_presses = 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (button == LeftButton && action == PressAction) s_presses++;
        if (s_previous != null) s_previous(window, button, action, mods);
    }

    /// <summary>The file mapped at an address of this process, from /proc/self/maps.</summary>
    private static string? MappedFile(nint address)
    {
        ulong a = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int dash = line.IndexOf('-');
            int space = line.IndexOf(' ');
            if (dash <= 0 || space <= dash) continue;
            if (!ulong.TryParse(line.AsSpan(0, dash), System.Globalization.NumberStyles.HexNumber, null, out ulong lo)) continue;
            if (!ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), System.Globalization.NumberStyles.HexNumber, null, out ulong hi)) continue;
            if (a < lo || a >= hi) continue;
            int slash = line.IndexOf('/');
            return slash >= 0 ? line[slash..] : null;
        }
        return null;
    }

    /// <summary>
    /// The values of the named symbols in a 64-bit little-endian ELF file's symbol table (not
    /// the dynamic one: it holds the local names too), in the order asked; null when the file
    /// is no such ELF file, has no symbol table or lacks a name.
    /// </summary>
    internal static ulong[]? FindSymbols(ReadOnlySpan<byte> elf, params string[] names)
    {
        if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F') return null;
        if (elf[4] != 2 || elf[5] != 1) return null; // 64-bit, little-endian
        ulong shoff = BinaryPrimitives.ReadUInt64LittleEndian(elf[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3C..]);
        if (shentsize < 64 || shoff == 0 || shoff + (ulong)(shnum * shentsize) > (ulong)elf.Length) return null;
        var values = new ulong[names.Length];
        var seen = new bool[names.Length];
        int left = names.Length;
        for (int s = 0; s < shnum && left > 0; s++)
        {
            var sh = elf.Slice((int)shoff + s * shentsize, 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != 2) continue; // SHT_SYMTAB
            ulong off = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]);
            ulong size = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            if (link >= shnum || off + size > (ulong)elf.Length) return null;
            var strSh = elf.Slice((int)shoff + link * shentsize, 64);
            ulong strOff = BinaryPrimitives.ReadUInt64LittleEndian(strSh[0x18..]);
            ulong strSize = BinaryPrimitives.ReadUInt64LittleEndian(strSh[0x20..]);
            if (strOff + strSize > (ulong)elf.Length) return null;
            var strings = elf.Slice((int)strOff, (int)strSize);
            for (ulong e = off; e + 24 <= off + size && left > 0; e += 24)
            {
                var sym = elf.Slice((int)e, 24);
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                if (value == 0 || nameAt <= 0 || nameAt >= strings.Length) continue;
                var rest = strings[nameAt..];
                int end = rest.IndexOf((byte)0);
                if (end < 0) continue;
                var name = rest[..end];
                for (int i = 0; i < names.Length; i++)
                {
                    if (seen[i] || !NameIs(name, names[i])) continue;
                    values[i] = value;
                    seen[i] = true;
                    left--;
                }
            }
        }
        return left == 0 ? values : null;
    }

    private static bool NameIs(ReadOnlySpan<byte> ascii, string name)
    {
        if (ascii.Length != name.Length) return false;
        for (int i = 0; i < name.Length; i++)
            if (ascii[i] != name[i]) return false;
        return true;
    }
}
