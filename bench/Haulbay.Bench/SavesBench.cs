/*
 * Times profile saving and loading against plain file operations on the same number of bytes, and
 * prints the results as ratios. Run builds one profile, encodes it once to get the bytes for the
 * raw writes, and warms up each operation before measuring it. Measure returns averages per
 * operation, and Row divides them by a chosen baseline. Order matters: the plain file must be
 * written before it is read, and the last load checks the profile that the SaveData rows wrote.
 */
using System.Diagnostics;
using System.Globalization;
using Controller;
using Haulbay.Engine;
using Haulbay.Engine.Testing;

namespace Haulbay.Bench;

/// <summary>
/// Saving and loading the profile file, per operation: time and managed bytes allocated, each
/// beside a same-run baseline that moves the same number of bytes without the NRBF encoder or
/// decoder, so the ratios show what the save format itself costs.
/// </summary>
public sealed class SavesBench : IBenchmark
{
    public string Name => "saves";

    public string Description => "profile save/load vs plain file write/read of the same size (time, bytes allocated)";

    public int Run(string[] args)
    {
        int saves = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 300;
        int loads = saves * 10;

        using var host = TestHost.Start(deviceId: "bench-device");
        var account = new Account(Config.File.User, Config.File.Inventory);
        var user = account.CreateUser();
        // A well-used profile: both trucks, some history.
        user.Inventory = [101, 102];
        user.Money = 123456.75f;
        user.JobTaken = 321;
        account.SaveUser(user);

        byte[] bytes = FileHelper.GetByte(user);
        // The raw writes go to files of their own in the host's data directory, so they leave the
        // profile that LoadData reads untouched.
        string dir = host.DataDir;
        string plainPath = Path.Combine(dir, "plain.bin");
        string atomicPath = Path.Combine(dir, "atomic.bin");
        Console.WriteLine($"profile file: {bytes.Length} bytes; {saves} saves, {loads} loads per row");
        Console.WriteLine();

        // Warm everything up once so JIT and first-open costs stay out of the figures.
        Measure(20, () => File.WriteAllBytes(plainPath, bytes));
        Measure(20, () => AtomicFile.WriteAllBytes(atomicPath, bytes));
        Measure(20, () => FileHelper.SaveData(Config.File.User, user));
        Measure(20, () => File.ReadAllBytes(plainPath));
        Measure(20, () => FileHelper.LoadData<User>(Config.File.User));
        Measure(20, () => FileHelper.GetByte(user));

        var plainWrite = Measure(saves, () => File.WriteAllBytes(plainPath, bytes));
        var atomicWrite = Measure(saves, () => AtomicFile.WriteAllBytes(atomicPath, bytes));
        var save = Measure(saves, () => FileHelper.SaveData(Config.File.User, user));
        var encode = Measure(loads, () => FileHelper.GetByte(user));
        var plainRead = Measure(loads, () => File.ReadAllBytes(plainPath));
        var load = Measure(loads, () => FileHelper.LoadData<User>(Config.File.User));

        Console.WriteLine($"{"operation",-36} {"µs/op",10} {"bytes/op",10} {"time ×",8} {"alloc ×",8}");
        Row("plain write (baseline)", plainWrite, plainWrite);
        Row("atomic write of raw bytes", atomicWrite, plainWrite);
        Row("SaveData (encode + atomic write)", save, plainWrite);
        // With the atomic write as baseline, the file handling is on both sides and the ratio
        // shows what encoding adds.
        Row("  … against atomic raw write", save, atomicWrite);
        Row("encode only (GetByte, in memory)", encode, plainWrite);
        Console.WriteLine();
        Row("plain read (baseline)", plainRead, plainRead);
        Row("LoadData (read + decode)", load, plainRead);

        // A null result fails this pattern just as a wrong job count does.
        if (account.LoadUser() is not { JobTaken: 321 })
        {
            Console.Error.WriteLine("the profile did not survive the benchmark");
            return 1;
        }
        return 0;
    }

    private readonly record struct Figures(double MicrosPerOp, double BytesPerOp);

    private static Figures Measure(int iterations, Action op)
    {
        // Collecting first keeps garbage from earlier rows out of this row's timing.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // Counts this thread only, so anything an operation allocates on another thread is not in
        // the figure.
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < iterations; i++)
            op();
        sw.Stop();
        long alloc = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        // For example, 300 saves taking 45,000 µs in total give 150 µs per operation.
        return new Figures(sw.Elapsed.TotalMicroseconds / iterations, (double)alloc / iterations);
    }

    /// <summary>
    /// The wrapping delegate is created before the other overload reads its counter, so its
    /// allocation is not charged to the operation.
    /// </summary>
    private static Figures Measure<T>(int iterations, Func<T> op) => Measure(iterations, () => { _ = op(); });

    /// <summary>
    /// An operation of 300 µs against a baseline of 120 µs prints 2.50. If the baseline allocated
    /// nothing, the allocation ratio is NaN rather than infinity.
    /// </summary>
    private static void Row(string label, Figures f, Figures baseline) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{label,-36} {f.MicrosPerOp,10:F1} {f.BytesPerOp,10:F0} {f.MicrosPerOp / baseline.MicrosPerOp,8:F2} {(baseline.BytesPerOp > 0 ? f.BytesPerOp / baseline.BytesPerOp : double.NaN),8:F2}"));
}
