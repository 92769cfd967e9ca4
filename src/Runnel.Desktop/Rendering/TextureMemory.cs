using System.Runtime.InteropServices;

namespace Runnel.Desktop;

/// <summary>
/// Readies, while the window opens, the memory the first textures will take. Mesa's software renderer (llvmpipe: a
/// machine without a GPU driver, a virtual display) keeps each texture in memory it allocates with malloc and clears
/// when the texture is made, so making the 4096 x 1664 sprite atlas spent most of its 25 ms taking page faults on
/// fresh memory, on the thread that has to draw the first frame. Here, on Linux with glibc, that thread's heap is
/// grown by a block as large as the first textures before the window opens, a worker touches its pages (as huge
/// pages where the system allows) while the window opens, and the block is freed just before the textures are made,
/// which then take it over already mapped (the atlas in 5 ms). malloc's own settings are held so that the block stays
/// in the heap meanwhile and put back afterwards, when what is left over is handed back to the system. It is done
/// only where no GPU render node exists (no /dev/dri), so where the software renderer is certain: a GPU driver keeps
/// textures in memory of its own and would never use the block. Elsewhere, or without glibc's malloc, nothing is done.
/// </summary>
internal static unsafe class TextureMemory
{
    /// <summary>The atlas (27 MB), the font (4 MB) and some room.</summary>
    const nuint BlockSize = 40 << 20;
    const nuint Page = 4096, HugePage = 2 << 20;

    // glibc's mallopt parameters, and their defaults put back afterwards.
    const int TrimThreshold = -1, MmapThreshold = -3;
    const int DefaultTrimThreshold = 128 * 1024, DefaultMmapThreshold = 128 * 1024;
    const int MadviseHugePage = 14;

    static delegate* unmanaged<int, int, int> _mallopt;
    static delegate* unmanaged<nuint, int> _mallocTrim;
    static delegate* unmanaged<void*, nuint, int, int> _madvise;
    static bool _resolved;

    static byte* _block;
    static Task? _touching;
    static bool _held;

    /// <summary>Before the window opens, on the thread that will make the textures.</summary>
    public static void Prepare()
    {
        if (_held || !Resolve()) return;
        // Large blocks from the heap, not mapped one by one, and the heap not given back while the block is free.
        _mallopt(MmapThreshold, 64 << 20);
        _mallopt(TrimThreshold, 256 << 20);
        _held = true;
        var block = (byte*)NativeMemory.Alloc(BlockSize);
        _block = block;
        _touching = Task.Run(() =>
        {
            nuint start = ((nuint)block + HugePage - 1) & ~(HugePage - 1);
            nuint end = ((nuint)block + BlockSize) & ~(HugePage - 1);
            if (end > start) _madvise((void*)start, end - start, MadviseHugePage);
            for (nuint i = 0; i < BlockSize; i += Page) block[i] = 0;
        });
    }

    /// <summary>Just before the textures are made: the block goes back to the heap, mapped.</summary>
    public static void Release()
    {
        if (_block == null) return;
        _touching!.Wait();
        NativeMemory.Free(_block);
        _block = null;
    }

    /// <summary>Once the textures are made: malloc's settings are put back and what is left over is handed back.</summary>
    public static void Settle()
    {
        Release();
        if (!_held) return;
        _held = false;
        _mallopt(TrimThreshold, DefaultTrimThreshold);
        _mallopt(MmapThreshold, DefaultMmapThreshold);
        var trim = _mallocTrim;
        Task.Run(() => trim(0));
    }

    static bool Resolve()
    {
        if (_resolved) return _mallopt != null;
        _resolved = true;
        if (!OperatingSystem.IsLinux() || Directory.Exists("/dev/dri") || !NativeLibrary.TryLoad("libc.so.6", out var libc)) return false;
        // gnu_get_libc_version is glibc's own: another C library's malloc is left alone.
        if (!NativeLibrary.TryGetExport(libc, "gnu_get_libc_version", out _)
            || !NativeLibrary.TryGetExport(libc, "mallopt", out var mallopt)
            || !NativeLibrary.TryGetExport(libc, "malloc_trim", out var mallocTrim)
            || !NativeLibrary.TryGetExport(libc, "madvise", out var madvise))
            return false;
        _mallocTrim = (delegate* unmanaged<nuint, int>)mallocTrim;
        _madvise = (delegate* unmanaged<void*, nuint, int, int>)madvise;
        _mallopt = (delegate* unmanaged<int, int, int>)mallopt;
        return true;
    }
}
