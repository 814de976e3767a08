/*
 * Exercises file access through KFile and the record storage in KUtil against files in a temporary
 * folder. Binary files are written and read back by position, and the asynchronous calls are
 * driven by stepping the host until their task ends, because continuations bound for the main
 * thread run only in a frame. Object graphs pass through a serialiser that accepts registered type
 * names only, while data rows come either from a binary file or from a comma-separated table that
 * is then cached as binary.
 */
using System.Runtime.Serialization;

namespace Tarn.Game.Tests.Services;

public sealed class KFileTests : DataFolderTest
{
    [Fact]
    public void OpenBinary_for_reading_a_missing_file_gives_nothing()
    {
        // A missing file is reported by a null result, not by an exception, so callers have to
        // test for it before use.
        Assert.Null(KFile.OpenBinary(Temp("missing.bin"), read: true));
    }

    [Fact]
    public void A_binary_writer_truncates_and_a_reader_reads_the_values_back()
    {
        string path = Temp("data.bin");
        // The file starts longer than what is written below. If opening for writing did not
        // truncate, its length would stay 64.
        File.WriteAllBytes(path, new byte[64]);

        using (var w = KFile.OpenBinary(path, read: false)!)
        {
            Assert.Same(w.BinaryWriter!.BaseStream, w.Stream);
            w.BinaryWriter.Write(7);
            w.BinaryWriter.Write("불");
        }

        // The int takes 4 bytes, the string's length prefix 1, and the one Korean character 3
        // bytes in UTF-8, so 8 in all.
        Assert.Equal(4 + 1 + 3, new FileInfo(path).Length);
        // The format carries no field names, so the reads must follow the order of the writes: the
        // int, then the string.
        using var r = KFile.OpenBinary(path, read: true)!;
        Assert.Equal(path, r.FullName);
        Assert.Equal(7, r.BinaryReader!.ReadInt32());
        Assert.Equal("불", r.BinaryReader.ReadString());
    }

    [Fact]
    public void Close_forgets_the_reader_and_a_second_dispose_does_nothing()
    {
        string path = Temp("x.bin");
        File.WriteAllBytes(path, [1, 2, 3]);
        var file = KFile.OpenBinary(path, read: true)!;

        file.Dispose();
        file.Dispose();

        Assert.Null(file.BinaryReader);
        Assert.Null(file.Stream);
        // On Windows a file still held open could not be deleted here, so this also shows that the
        // handle was released.
        File.Delete(path);
    }

    [Fact]
    public void Asynchronous_operations_resume_on_the_main_thread_in_a_frame()
    {
        // The host is run and stepped from the test's own thread, which makes this the main thread
        // to compare with.
        int mainThread = Environment.CurrentManagedThreadId;
        string path = Temp("async.txt");
        var resumedOn = new List<int>();
        string? read = null;
        byte[]? bytes = null;

        // The list needs no lock as long as the rule under test holds, since each await then
        // resumes on the one thread that steps the host.
        async Task Sequence()
        {
            await KFile.WriteAllTextAsync(path, "불이야", main_thread: true);
            resumedOn.Add(Environment.CurrentManagedThreadId);
            read = await KFile.ReadAllTextAsync(path, main_thread: true);
            resumedOn.Add(Environment.CurrentManagedThreadId);
            await KFile.WriteAllBytesAsync(path, [9, 8], main_thread: true);
            resumedOn.Add(Environment.CurrentManagedThreadId);
            bytes = await KFile.ReadAllBytesAsync(path, main_thread: true);
            resumedOn.Add(Environment.CurrentManagedThreadId);
        }

        Task task = null!;
        // The call runs the sequence up to its first unfinished await and then returns, leaving
        // the task to be completed by later frames.
        Host.Run(() => task = Sequence());

        // the worker hands the continuation to the main context, and only a frame runs it
        Assert.True(SpinWait.SpinUntil(() => World.MainContext.Pending > 0, TimeSpan.FromSeconds(30)));
        // The continuation is queued by now, but no frame has been stepped since, so nothing may
        // have resumed.
        Assert.Empty(resumedOn);
        // Each step can run a queued continuation, which then starts the next operation. The time
        // limit turns a sequence that hangs into a failure.
        Assert.True(SpinWait.SpinUntil(() =>
        {
            Host.Step();
            return task.IsCompleted;
        }, TimeSpan.FromSeconds(30)));

        // A faulted task also counts as completed and so ends the loop above. Checking the
        // exception first shows the real cause before the values are compared.
        Assert.Null(task.Exception);
        Assert.Equal("불이야", read);
        Assert.Equal([9, 8], bytes);
        Assert.Equal(4, resumedOn.Count);
        Assert.All(resumedOn, id => Assert.Equal(mainThread, id));
    }

    [Fact]
    public async Task A_failed_asynchronous_read_faults_its_task()
    {
        // Nobody steps the host here, so the continuation must not be sent to the main thread or
        // the await would never finish.
        await Assert.ThrowsAsync<FileNotFoundException>(() => KFile.ReadAllTextAsync(Temp("missing.txt"), main_thread: false));
    }

    [Fact]
    public void Line_operations_resume_on_the_main_thread_and_read_empty_without_a_reader()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        // Unlike OpenBinary, OpenText gives an object even when the file is missing, and its lines
        // read as empty text.
        using var file = KFile.OpenText("missing.txt", read: true);
        string? line = null;
        int resumedOn = -1;

        async Task Read()
        {
            line = await file.ReadLineAsync(main_thread: true);
            resumedOn = Environment.CurrentManagedThreadId;
        }

        Task task = null!;
        Host.Run(() => task = Read());
        // Frames are needed even though there is nothing to read, because the caller still asked
        // to resume on the main thread.
        Assert.True(SpinWait.SpinUntil(() =>
        {
            Host.Step();
            return task.IsCompleted;
        }, TimeSpan.FromSeconds(30)));

        Assert.Equal("", line);
        Assert.Equal(mainThread, resumedOn);
    }

    public sealed class SaveRecord
    {
        public int Level;
        public string Name = "";
        public Vector3 Spawn;
    }

    public sealed class Unlisted
    {
        public int Secret;
    }

    [Fact]
    public void Object_graphs_round_trip_through_the_allow_listed_serialiser()
    {
        // Registering ties the type to the name that the allow list knows. Without this step
        // reading is refused, as the test with Unlisted shows.
        KSerialization.Register<SaveRecord>("test.SaveRecord");
        string path = Temp("graph.bin");

        KUtil.SerializeBinary(path, new SaveRecord { Level = 3, Name = "소방관", Spawn = new Vector3(1, 2, 3) });
        var back = KUtil.DeserializeBinary<SaveRecord>(path)!;

        Assert.Equal(3, back.Level);
        Assert.Equal("소방관", back.Name);
        Assert.Equal(new Vector3(1, 2, 3), back.Spawn);
    }

    [Fact]
    public void A_file_naming_a_type_outside_the_allow_list_is_refused()
    {
        // a record stream whose name was never registered, as a crafted file would carry
        var other = new KBinarySerializer();
        // This serialiser has its own registrations, so it can write the name while the shared
        // allow list behind KUtil still does not know it.
        other.Register<Unlisted>("evil.Unlisted");
        string path = Temp("crafted.bin");
        using (var f = File.Create(path)) other.Serialize(f, new Unlisted { Secret = 1 });

        // Asking for the type by its type argument is not enough: the name found in the stream
        // decides.
        Assert.Throws<SerializationException>(() => KUtil.DeserializeBinary<Unlisted>(path));
    }

    [Fact]
    public void Data_infos_round_trip_and_a_missing_file_reads_as_nothing()
    {
        string path = Temp("infos.bin");
        KUtil.WriteAllBinaryDataInfos(path, new List<InfoRow> { new() { Id = 1, Title = "불" }, new() { Id = 2 } });

        var back = KUtil.ReadAllBinaryDataInfos<InfoRow>(path)!;

        Assert.Equal([1, 2], back.Select(r => r.Id));
        Assert.Equal("불", back[0].Title);
        Assert.Null(KUtil.ReadAllBinaryDataInfos<InfoRow>(Temp("none.bin")));
    }

    [Fact]
    public void A_spreadsheet_table_fills_records_by_header_and_is_cached()
    {
        // Columns are matched to fields by the header, so Unknown is ignored. The text "oops" does
        // not read as a number and leaves Id at 0, but its row is kept.
        File.WriteAllLines(Temp("table.csv"), ["Id,Title,Unknown", "5,물,x", "oops,불,y"]);

        var rows = KUtil.LoadExcelDataInfos<InfoRow>(Temp("table.csv"), Temp("table.bin"))!;

        Assert.Equal([5, 0], rows.Select(r => r.Id));
        Assert.Equal(["물", "불"], rows.Select(r => r.Title));
        // Loading the table also wrote the rows to the second path, in the format that
        // ReadAllBinaryDataInfos reads.
        Assert.Equal([5, 0], KUtil.ReadAllBinaryDataInfos<InfoRow>(Temp("table.bin"))!.Select(r => r.Id));
        Assert.Null(KUtil.LoadExcelDataInfos<InfoRow>(Temp("none.csv"), Temp("none.bin")));
        Assert.Contains(Errors, e => e.Message == "[Error]File Not Found.");
    }

    public sealed class InfoRow
    {
        public int Id;
        public string Title = "";
    }
}
