namespace Flimble.Platform;

/// <summary>What the store reads of a file's status: its type bits, and the device and inode that name it.</summary>
internal readonly record struct UnixFileStatus(uint Mode, ulong Device, ulong Inode)
{
    // The type bits of st_mode, alike on Linux and macOS (sys/stat.h).
    public const uint TypeMask = 0xF000, Pipe = 0x1000, CharacterDevice = 0x2000, Folder = 0x4000,
        BlockDevice = 0x6000, RegularFile = 0x8000, Link = 0xA000, Socket = 0xC000;

    public uint Type => Mode & TypeMask;

    /// <summary>
    /// Reads the fields out of a <c>struct stat</c> as the C library of this system lays it out.
    /// Linux x64 (bits/struct_stat.h): st_dev u64 at 0, st_ino u64 at 8, st_nlink u64 at 16, st_mode
    /// u32 at 24; 144 bytes in all. Linux arm64 (the generic layout): st_dev u64 at 0, st_ino u64 at
    /// 8, st_mode u32 at 16; 128 bytes. macOS, both processors (the 64-bit inode struct that
    /// <c>stat$INODE64</c> fills on Intel and plain <c>stat</c> on Apple silicon): st_dev i32 at 0,
    /// st_mode u16 at 4, st_nlink u16 at 6, st_ino u64 at 8; 144 bytes.
    /// </summary>
    public static unsafe UnixFileStatus Read(byte* stat)
    {
        if (OperatingSystem.IsMacOS())
            return new(*(ushort*)(stat + 4), (uint)*(int*)stat, *(ulong*)(stat + 8));
        var modeAt = UnixFiles.IsArm64 ? 16 : 24;
        return new(*(uint*)(stat + modeAt), *(ulong*)stat, *(ulong*)(stat + 8));
    }

    /// <summary>Room for a <c>struct stat</c> of any of the systems above, with some to spare.</summary>
    public const int BufferBytes = 256;
}
