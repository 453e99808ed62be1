/*
 * Exercises SafeFile and the DataFolder lock against a real file system: pipes, sockets, devices,
 * links, several open handles and child processes. Every test works in a fresh _folder, while
 * _outside stands for places a link may lead to, so stray writes or leftovers show up when either
 * is listed. The refusal tests share RefusedEverywhere, which relies on HostileFiles to plant the
 * obstacle. Replacement order and failures are observed through WatchedReplace, passed in as the
 * steps of a write. The lock tests depend on the order in which processes take, inherit and drop
 * descriptors, so their statements can't be freely rearranged.
 */
using Seafloor.Engine.Files;

namespace Seafloor.Engine.Tests.Files;

/// <summary>Reading and writing only ever touch regular files, and a write never leaves the folder it means.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class SafeFileTests : IDisposable
{
    /// <summary>
    /// An upper bound for calls that should return at once; WaitAsync turns a longer wait into a
    /// TimeoutException.
    /// </summary>
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(20);
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "seafloor-tests", Guid.NewGuid().ToString("N"));
    private readonly string _outside = Path.Combine(Path.GetTempPath(), "seafloor-tests", Guid.NewGuid().ToString("N"));

    public SafeFileTests()
    {
        Directory.CreateDirectory(_folder);
        Directory.CreateDirectory(_outside);
    }

    public void Dispose()
    {
        // Each folder has its own try, so a failure to delete the first doesn't keep the second
        // from being removed, and neither fails the test.
        foreach (var f in new[] { _folder, _outside })
            try { Directory.Delete(f, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private string In(string name) => Path.Combine(_folder, name);

    [Theory]
    [InlineData("fifo")]
    [InlineData("folder")]
    [InlineData("socket")]
    public Task A_file_that_is_not_regular_is_refused_at_once_for_reading_and_writing(string kind) => RefusedEverywhere(kind);

    [DeviceNodeTheory]
    [InlineData("device")]
    [InlineData("device link")]
    public async Task A_device_or_a_link_to_one_is_refused_and_stays_what_it_was(string kind)
    {
        await RefusedEverywhere(kind);
        // For "device link" the planter puts the node at the path plus ".node" and a link at the
        // path itself, so the node has to be looked up under the longer name.
        var node = kind == "device" ? In("PlayerData.save") : In("PlayerData.save.node");
        Assert.Equal(FileKind.Device, SafeFile.KindOf(node));
    }

    private async Task RefusedEverywhere(string kind)
    {
        var path = In("PlayerData.save");
        HostileFiles.Plant(kind, path);

        // Run off the test's thread: a reader stuck in open() on a pipe must fail the test, not hang it.
        var read = await Record.ExceptionAsync(() => Task.Run(() => SafeFile.ReadBounded(path, 1 << 20)).WaitAsync(Generous));
        var write = await Record.ExceptionAsync(() => Task.Run(() => SafeFile.WriteAllBytes(path, [1, 2, 3])).WaitAsync(Generous));
        // Disposing inside the task closes the handle should the open succeed, in which case
        // nothing is recorded and the type check below fails.
        var append = await Record.ExceptionAsync(() => Task.Run(() => SafeFile.OpenAppend(path).Dispose()).WaitAsync(Generous));

        // IsType wants the exact type, so a TimeoutException from a stuck call fails here just as
        // a missing exception does.
        Assert.IsType<NotARegularFileException>(read);
        Assert.IsType<NotARegularFileException>(write);
        Assert.IsType<NotARegularFileException>(append);
        Assert.Contains("not a regular file", read.Message);
        if (kind == "fifo") Assert.True(HostileFiles.IsFifo(path), "the pipe was replaced");
        // The whole folder is compared, which also catches a temp file left by the refused write.
        // Order() puts "PlayerData.save" ahead of "PlayerData.save.node", matching the expected
        // array.
        var planted = kind == "device link" ? new[] { "PlayerData.save", "PlayerData.save.node" } : ["PlayerData.save"];
        Assert.Equal(planted, Directory.EnumerateFileSystemEntries(_folder).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void A_replace_has_the_new_bytes_on_disk_before_it_renames_them_over_the_file()
    {
        var path = In("PlayerData.save");
        File.WriteAllText(path, "old");
        var disk = new WatchedReplace(path);

        SafeFile.WriteAllBytes(path, "new!"u8, disk);

        // Each line pairs a step with the target's content at that moment. "old" has to last until
        // the rename and "new!" be there at the folder sync; flushing after the rename would let a
        // crash expose a file whose bytes never reached the disk.
        Assert.Equal(new[]
        {
            "write: 4 bytes, the file holds \"old\"",
            "flush: the file holds \"old\"",
            "rename: temp holds \"new!\", the file holds \"old\"",
            "sync folder: the file holds \"new!\"",
        }, disk.Steps);
    }

    [Theory]
    [InlineData("write")]
    [InlineData("flush")]
    [InlineData("rename")]
    public void A_replace_that_fails_on_the_way_leaves_the_old_file_and_no_temp_file(string failAt)
    {
        var path = In("PlayerData.save");
        File.WriteAllText(path, "old");

        // A "write" failure is thrown after the bytes are in the temp file, while "flush" and
        // "rename" fail before the real step runs. All three therefore leave a temp file that
        // WriteAllBytes has to remove.
        var failure = Record.Exception(() => SafeFile.WriteAllBytes(path, "new"u8, new WatchedReplace(path, failAt)));

        Assert.IsType<IOException>(failure);
        Assert.Equal("old", File.ReadAllText(path));
        Assert.Equal([Path.GetFileName(path)], Directory.EnumerateFileSystemEntries(_folder).Select(Path.GetFileName));
    }

    [Fact]
    public void A_planted_link_at_a_temp_name_is_never_written_through()
    {
        var victim = Path.Combine(_outside, "victim.txt");
        File.WriteAllText(victim, "keep me");
        // The temp name a write used to take, and a guess at any other one.
        File.CreateSymbolicLink(In(".PlayerData.save.tmp"), victim);

        SafeFile.WriteAllBytes(In("PlayerData.save"), "new"u8);
        // The first write creates the save and this one replaces it, so both paths are tried with
        // the link in place.
        SafeFile.WriteAllBytes(In("PlayerData.save"), "newer"u8);

        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.Equal("newer", File.ReadAllText(In("PlayerData.save")));
        Assert.Equal(victim, new FileInfo(In(".PlayerData.save.tmp")).LinkTarget);
        // The planted link also ends in ".tmp" but has a LinkTarget; a null LinkTarget means a
        // real temp file was left behind.
        Assert.DoesNotContain(Directory.EnumerateFiles(_folder), f => f.EndsWith(".tmp", StringComparison.Ordinal) && new FileInfo(f).LinkTarget is null);
    }

    [Fact]
    public void A_linked_file_is_written_through_to_its_target_which_is_replaced_beside_itself()
    {
        var target = Path.Combine(_outside, "synced.save");
        File.WriteAllText(target, "old");
        // Mode 0600 is set so that the check after the write can tell whether the replaced target
        // still has it.
        File.SetUnixFileMode(target, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        var link = In("PlayerData.save");
        File.CreateSymbolicLink(link, target);

        SafeFile.WriteAllBytes(link, "new"u8);

        Assert.Equal(target, new FileInfo(link).LinkTarget);
        Assert.Equal("new", File.ReadAllText(target));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(target));
        // One entry in each folder shows that the link wasn't turned into a file and that no temp
        // file stayed on either side.
        Assert.Equal([link], Directory.EnumerateFileSystemEntries(_folder));
        Assert.Equal([target], Directory.EnumerateFileSystemEntries(_outside));
    }

    [Fact]
    public void Setting_aside_keeps_every_earlier_file_and_steps_round_a_folder_in_the_way()
    {
        var save = In("PlayerData.save");
        File.WriteAllText(save, "first damage");
        Assert.Equal("PlayerData.save.bad", SafeFile.MoveAside(save, ".bad"));
        // The first free name has no number, and later ones put it before the suffix. With a
        // folder sitting on number 1, the second file must go to 2 and the third to 3.
        Directory.CreateDirectory(In("PlayerData.save.1.bad"));
        File.WriteAllText(save, "second damage");
        Assert.Equal("PlayerData.save.2.bad", SafeFile.MoveAside(save, ".bad"));
        File.WriteAllText(save, "third damage");
        Assert.Equal("PlayerData.save.3.bad", SafeFile.MoveAside(save, ".bad"));

        Assert.False(File.Exists(save));
        Assert.Equal("first damage", File.ReadAllText(In("PlayerData.save.bad")));
        Assert.Equal("second damage", File.ReadAllText(In("PlayerData.save.2.bad")));
        Assert.Equal("third damage", File.ReadAllText(In("PlayerData.save.3.bad")));
    }

    [Fact]
    public void Setting_aside_a_linked_file_moves_the_link_and_never_renames_what_it_points_to()
    {
        // A link planted at the preferences (to a system file, say) must not make the game rename that file.
        var victim = Path.Combine(_outside, "passwd");
        File.WriteAllText(victim, "root:x:0:0");
        var link = In("preferences.json");
        File.CreateSymbolicLink(link, victim);

        Assert.Equal("preferences.json.bad", SafeFile.MoveAside(link, ".bad"));

        Assert.Equal("root:x:0:0", File.ReadAllText(victim));
        Assert.Equal([victim], Directory.EnumerateFileSystemEntries(_outside));
        Assert.Equal(victim, new FileInfo(In("preferences.json.bad")).LinkTarget);
        // KindOf reports Missing because the link itself has gone from this name, although its
        // target still exists.
        Assert.Equal(FileKind.Missing, SafeFile.KindOf(link));
    }

    [Fact]
    public void Two_appenders_on_one_file_never_write_over_each_other()
    {
        var path = In("seafloor.log");
        using (var first = SafeFile.OpenAppend(path))
        using (var second = SafeFile.OpenAppend(path))
        {
            // The handles take turns, so each write must land at the current end of the file. If
            // each kept its own position, "second 0" would overwrite "first 0".
            for (var i = 0; i < 50; i++)
            {
                first.Write(System.Text.Encoding.UTF8.GetBytes($"first {i}\n"));
                second.Write(System.Text.Encoding.UTF8.GetBytes($"second {i}\n"));
            }
        }

        var lines = File.ReadAllLines(path);
        Assert.Equal(100, lines.Length);
        for (var i = 0; i < 50; i++)
        {
            Assert.Equal($"first {i}", lines[2 * i]);
            Assert.Equal($"second {i}", lines[2 * i + 1]);
        }
    }

    [Fact]
    public void The_folder_lock_is_held_once_and_free_again_when_let_go()
    {
        var folder = new DataFolder(_folder);
        var first = folder.TakeLock();
        // A separate DataFolder on the same path shows that the lock belongs to the folder and not
        // to the object. The exception is recorded so that the release and the third take still
        // run before the asserts.
        var second = Record.Exception(() => new DataFolder(_folder).TakeLock().Dispose());
        first.Dispose();
        using var third = folder.TakeLock();

        Assert.IsType<DataFolderInUseException>(second);
        Assert.Contains("in use by another copy of the game", second.Message);
    }

    [Theory]
    [InlineData(true, "0.05", false)]
    [InlineData(true, "3", true)]
    [InlineData(false, "0.5", true)]
    public void A_folder_lock_this_process_let_go_may_be_held_by_its_child_for_a_moment_but_another_copy_is_turned_away(bool letGoHere, string heldSeconds, bool refused)
    {
        if (!OperatingSystem.IsLinux()) return;
        // Taking and releasing the lock here first is what earns the short wait: a 0.05 s holder
        // is then outlasted but a 3 s one is not. Without it, even 0.5 s ends in refusal.
        if (letGoHere) new DataFolder(_folder).TakeLock().Dispose();
        // Another process holds the folder, as a child forked by this one does until it runs its
        // program; it lets go after heldSeconds.
        using var holder = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(
            "flock", ["-n", _folder, "-c", $"echo held; sleep {heldSeconds}"])
        { RedirectStandardOutput = true })!;
        // flock runs the echo only once it has the lock, so reading this line guarantees the
        // folder is held before TakeLock is tried.
        Assert.Equal("held", holder.StandardOutput.ReadLine());

        var taken = Record.Exception(() => new DataFolder(_folder).TakeLock().Dispose());

        if (refused) Assert.IsType<DataFolderInUseException>(taken);
        else Assert.Null(taken);
        holder.Kill();
    }

    // A child this process forked while it held the folder keeps a copy of the lock's descriptor
    // until it runs its program, which on a busy machine can take long after the moment above. Here
    // the child keeps the copy for three seconds (it runs a program that never drops it): the
    // next start in this process waits for it rather than calling the folder in use.
    [Fact]
    public void A_folder_lock_let_go_here_and_held_on_in_a_child_of_this_process_is_waited_for()
    {
        if (!OperatingSystem.IsLinux()) return;
        var folder = new DataFolder(_folder);
        // The lock must be held while its descriptors are duplicated and the child is started,
        // since the child inherits what is open at that moment. Dup returns descriptors without
        // close-on-exec, which is why they survive into sleep.
        var held = folder.TakeLock();
        // Copies of this process's descriptors of the folder without close-on-exec, for the child to keep.
        var copies = Directory.GetFileSystemEntries("/proc/self/fd")
            .Where(fd => new FileInfo(fd).LinkTarget == Path.GetFullPath(_folder))
            .Select(fd => Dup(int.Parse(Path.GetFileName(fd), System.Globalization.CultureInfo.InvariantCulture)))
            .ToList();
        // With no descriptor found, the child would hold nothing and the test would prove nothing.
        Assert.NotEmpty(copies);
        using var child = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("sleep", "3"))!;
        // Closing the duplicates here and then disposing the lock leaves the child as the holder.
        foreach (var fd in copies) Close(fd);
        held.Dispose();
        var started = System.Diagnostics.Stopwatch.StartNew();

        using var again = new DataFolder(_folder).TakeLock();

        // The lock can only come free when the child's descriptors close, so by now the child must
        // have ended; the elapsed time is there for the failure message.
        Assert.True(Ended(child.Id), $"the lock was taken while the child still held it, after {started.ElapsedMilliseconds} ms");
    }

    // Ended as the kernel sees it (gone, or a zombie whose descriptors are closed), before this
    // process has heard of it.
    private static bool Ended(int pid)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            // The state letter follows the command name, which is in parentheses and may contain
            // some itself, hence the last one. In "1234 (sleep) S 1" it is at index 11, so the
            // letter is read at 13.
            return stat[(stat.LastIndexOf(')') + 2)..][0] is 'Z' or 'X';
        }
        catch (IOException)
        {
            // The entry under /proc disappears once the process has been reaped, so failing to
            // read it counts as ended.
            return true;
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "dup", SetLastError = true)]
    private static extern int Dup(int fd);

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int fd);
}
