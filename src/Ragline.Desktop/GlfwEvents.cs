using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Ragline.Desktop;

/// <summary>
/// Sees every key and mouse-button change as the window library reports it, so the frame gets them in order
/// (<see cref="Ragline.Platform.DeviceEventQueue"/>). raylib keeps only each key's and button's latest state,
/// sampled once per frame: a press and its release between two frames cancel out there.
/// <para>
/// raylib carries its own copy of GLFW and exports none of its functions, so the two callback setters are
/// found by name in the library's symbol table and placed through the offset of a function it does export;
/// a second export confirms that the file read is the one loaded. Where any of that fails (another build of
/// the library, another system) the host falls back to raylib's state and its queue of pressed keys.
/// </para>
/// </summary>
internal static unsafe class GlfwEvents
{
    public readonly record struct Change(bool IsKey, int Code, bool Down, Vector2 Position);

    private const int Release = 0;
    private const int Press = 1;

    private static readonly List<Change> Changes = new();
    private static delegate* unmanaged<IntPtr, int, int, int, void> raylibMouse;
    private static delegate* unmanaged<IntPtr, int, int, int, int, void> raylibKey;

    public static bool Installed { get; private set; }

    /// <summary>Takes the changes seen since the last call, in order.</summary>
    public static void Drain(List<Change> into)
    {
        into.AddRange(Changes);
        Changes.Clear();
    }

    /// <summary>Hooks the window's callbacks; call once the window is open. False with the reason when it cannot.</summary>
    public static bool TryInstall(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux())
        {
            reason = "the symbol lookup is written for Linux";
            return false;
        }
        try
        {
            var handle = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            IntPtr initWindow = NativeLibrary.GetExport(handle, "InitWindow");
            IntPtr endDrawing = NativeLibrary.GetExport(handle, "EndDrawing");
            string? path = MappedFile(initWindow);
            if (path == null)
            {
                reason = "the loaded raylib library was not found among the process's mappings";
                return false;
            }
            var symbols = ElfSymbols.Read(path, "InitWindow", "EndDrawing", "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwSetKeyCallback");
            if (symbols.Count < 5)
            {
                reason = $"{path} does not name the window library's functions";
                return false;
            }
            long bias = (long)initWindow - (long)symbols["InitWindow"];
            if ((long)endDrawing - (long)symbols["EndDrawing"] != bias)
            {
                reason = $"{path} is not the library that was loaded";
                return false;
            }
            var currentContext = (delegate* unmanaged<IntPtr>)(IntPtr)(bias + (long)symbols["glfwGetCurrentContext"]);
            var setMouse = (delegate* unmanaged<IntPtr, delegate* unmanaged<IntPtr, int, int, int, void>, delegate* unmanaged<IntPtr, int, int, int, void>>)(IntPtr)(bias + (long)symbols["glfwSetMouseButtonCallback"]);
            var setKey = (delegate* unmanaged<IntPtr, delegate* unmanaged<IntPtr, int, int, int, int, void>, delegate* unmanaged<IntPtr, int, int, int, int, void>>)(IntPtr)(bias + (long)symbols["glfwSetKeyCallback"]);
            IntPtr window = currentContext();
            if (window == IntPtr.Zero)
            {
                reason = "no window is current";
                return false;
            }
            raylibMouse = setMouse(window, &OnMouseButton);
            raylibKey = setKey(window, &OnKey);
            Installed = true;
            return true;
        }
        catch (Exception e) when (e is IOException or DllNotFoundException or EntryPointNotFoundException or UnauthorizedAccessException or InvalidDataException)
        {
            reason = e.Message;
            return false;
        }
    }

    [UnmanagedCallersOnly]
    private static void OnMouseButton(IntPtr window, int button, int action, int mods)
    {
        // raylib first, so the position read below is the one it holds for this event
        if (raylibMouse != null) raylibMouse(window, button, action, mods);
        if (action == Press || action == Release)
            Changes.Add(new Change(false, button, action == Press, Raylib.GetMousePosition()));
    }

    [UnmanagedCallersOnly]
    private static void OnKey(IntPtr window, int key, int scancode, int action, int mods)
    {
        if (raylibKey != null) raylibKey(window, key, scancode, action, mods);
        // repeats are not presses
        if (action == Press || action == Release) Changes.Add(new Change(true, key, action == Press, default));
    }

    /// <summary>The file mapped at <paramref name="address"/>, from the process's memory map.</summary>
    private static string? MappedFile(IntPtr address)
    {
        ulong a = (ulong)(long)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int dash = line.IndexOf('-');
            int space = line.IndexOf(' ');
            if (dash < 0 || space < dash) continue;
            ulong from = Convert.ToUInt64(line[..dash], 16), to = Convert.ToUInt64(line[(dash + 1)..space], 16);
            if (a < from || a >= to) continue;
            int slash = line.IndexOf('/');
            return slash < 0 ? null : line[slash..];
        }
        return null;
    }
}

/// <summary>Reads named function symbols from an ELF64 file's full symbol table (.symtab).</summary>
internal static class ElfSymbols
{
    public static Dictionary<string, ulong> Read(string path, params string[] names)
    {
        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        byte[] f = File.ReadAllBytes(path);
        if (f.Length < 64 || f[0] != 0x7F || f[1] != (byte)'E' || f[2] != (byte)'L' || f[3] != (byte)'F' || f[4] != 2 || f[5] != 1)
            throw new InvalidDataException($"{path} is not a little-endian 64-bit ELF file");
        long shoff = (long)BitConverter.ToUInt64(f, 0x28);
        int shentsize = BitConverter.ToUInt16(f, 0x3A), shnum = BitConverter.ToUInt16(f, 0x3C);
        for (int i = 0; i < shnum; i++)
        {
            long sh = shoff + (long)i * shentsize;
            if (sh + 64 > f.Length) throw new InvalidDataException($"{path} has a damaged section table");
            if (BitConverter.ToUInt32(f, (int)sh + 4) != 2) continue; // SHT_SYMTAB
            long offset = (long)BitConverter.ToUInt64(f, (int)sh + 0x18), size = (long)BitConverter.ToUInt64(f, (int)sh + 0x20);
            int link = (int)BitConverter.ToUInt32(f, (int)sh + 0x28);
            long entsize = (long)BitConverter.ToUInt64(f, (int)sh + 0x38);
            long strSh = shoff + (long)link * shentsize;
            long strOffset = (long)BitConverter.ToUInt64(f, (int)strSh + 0x18);
            if (entsize < 24 || offset + size > f.Length) throw new InvalidDataException($"{path} has a damaged symbol table");
            for (long s = offset; s + 24 <= offset + size; s += entsize)
            {
                if ((f[s + 4] & 0xF) != 2) continue; // STT_FUNC
                int nameAt = (int)(strOffset + BitConverter.ToUInt32(f, (int)s));
                int end = Array.IndexOf(f, (byte)0, nameAt);
                if (end < 0) break;
                string name = System.Text.Encoding.ASCII.GetString(f, nameAt, end - nameAt);
                if (wanted.Contains(name)) found[name] = BitConverter.ToUInt64(f, (int)s + 8);
            }
        }
        return found;
    }
}
