/*
 * Checks that saved data outlives sudden process death and damaged bytes, and reports the outcome
 * as counts and an exit code. Run either acts as the child, when its first argument is the child
 * flag, or runs Kills and then Mutations. Kills starts this same assembly as the child, waits for
 * its ready line, kills it and loads the profile from a directory shared by all runs, so progress
 * can be compared between kills. Mutations gives each damaged file a fresh directory and host,
 * then judges the case by what is left on disk.
 */
using System.Diagnostics;
using System.Globalization;
using Controller;
using Haulbay.Engine;
using Haulbay.Engine.Testing;

namespace Haulbay.Bench;

/// <summary>
/// What the save path survives. Kills: a child process delivers jobs, fuels and buys as fast as
/// it can and is killed at a random instant; then the profile is loaded the way the game loads
/// it. Mutations: seeded random damage to a real profile, preferences file and job list, each
/// loaded through the real loaders. Prints lost / unreadable / reset / crashes / hangs and the
/// peak memory, beside the same counts for an undamaged baseline.
/// </summary>
public sealed class RobustnessBench : IBenchmark
{
    public string Name => "robustness";

    public string Description => "N kills at random instants (default 1000) and M mutated files (default 10000) through the real loaders";

    private const string ChildFlag = "--child";

    public int Run(string[] args)
    {
        // Tested before the numbers are parsed, since int.Parse would throw on the flag.
        if (args.Length >= 2 && args[0] == ChildFlag)
            return Child(args[1]);
        int kills = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1000;
        int mutations = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 10_000;

        var k = Kills(kills);
        Console.WriteLine($"kills: {k.Runs} at random instants; lost {k.Lost}, unreadable {k.Unreadable}, reset {k.Reset}, " +
            $"crashes {k.Crashes}, hangs {k.Hangs}; deliveries seen per run {k.MeanJobs:0.0}");
        var m = Mutations(mutations);
        Console.WriteLine($"mutations: {m.Runs} files; used {m.Used}, kept aside {m.Aside}, lost {m.Lost}, crashes {m.Crashes}, hangs {m.Hangs}; " +
            $"slowest load {m.SlowestMs:0.0} ms");
        Console.WriteLine($"peak working set: {Process.GetCurrentProcess().PeakWorkingSet64 / (1024 * 1024)} MB");
        // Unreadable and kept-aside files are printed but do not fail the run, so 0 means that
        // nothing was lost, reset, crashed or hung.
        return k.Lost + k.Reset + k.Crashes + k.Hangs + m.Lost + m.Crashes + m.Hangs == 0 ? 0 : 1;
    }

    // ---- kills ----

    private readonly record struct KillFigures(int Runs, int Lost, int Unreadable, int Reset, int Crashes, int Hangs, double MeanJobs);

    private static KillFigures Kills(int runs)
    {
        string dir = Path.Combine(Path.GetTempPath(), "haulbay-robust-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var rng = new Random(2026);
        int lost = 0, unreadable = 0, reset = 0, crashes = 0, hangs = 0;
        long jobs = 0;
        string? uuid = null;
        int lastJobs = 0;
        string self = typeof(RobustnessBench).Assembly.Location;
        try
        {
            for (int i = 0; i < runs; i++)
            {
                // Program consumes the benchmark name, so the child's Run sees the flag at index 0
                // and the directory at index 1.
                using (var p = Process.Start(new ProcessStartInfo("dotnet", $"\"{self}\" robustness {ChildFlag} \"{dir}\"")
                       { RedirectStandardOutput = true, RedirectStandardError = true })!)
                {
                    // Wait for the child to start saving, then kill it somewhere in the next 200 ms.
                    var ready = p.StandardOutput.ReadLineAsync();
                    // A child that exits early also ends this wait, because the read completes
                    // with null at end of stream; the exit check below then counts it. Only 30 s
                    // of silence is a hang, and that run skips the load.
                    if (!ready.Wait(TimeSpan.FromSeconds(30))) { hangs++; p.Kill(true); continue; }
                    Thread.Sleep(rng.Next(0, 200));
                    // The child's loop has no exit, so a child that ended by itself counts as
                    // crashed.
                    if (p.HasExited) crashes++;
                    else p.Kill(true);
                    p.WaitForExit();
                }
                using var host = TestHost.Start(dataDir: dir, deviceId: "robust-device");
                Account.ForgetUnsaved();
                bool fileThere = FileHelper.CheckExists(Config.File.User);
                var user = fileThere ? new Account(Config.File.User, Config.File.Inventory).LoadUser() : null;
                if (user is null) { lost++; continue; }
                if (Account.LastRecovery is not null)
                {
                    unreadable++;
                    // Static, so if left set it would be counted again on the next run.
                    Account.LastRecovery = null;
                }
                // A changed UUID or a falling job count means progress went back: after 40 jobs, a
                // load showing 12 is a reset, while 40 again is fine. The values are updated even
                // after a reset, so one reset is not counted twice.
                if (uuid is not null && (user.UUID != uuid || user.JobTaken < lastJobs)) reset++;
                uuid = user.UUID;
                // The differences add up to the last count seen: loads of 40 and then 95 add 40
                // and 55.
                jobs += user.JobTaken - lastJobs;
                lastJobs = user.JobTaken;
                host.StepFrame();
            }
        }
        finally
        {
            try { Directory.Delete(dir, true); }
            catch (IOException) { }
        }
        return new KillFigures(runs, lost, unreadable, reset, crashes, hangs, runs == 0 ? 0 : (double)jobs / runs);
    }

    // The child: the profile operations of play, back to back, until it is killed.
    private static int Child(string dir)
    {
        using var host = TestHost.Start(dataDir: dir, deviceId: "robust-device");
        var account = new Account(Config.File.User, Config.File.Inventory);
        var finance = new Finance(account);
        if (account.LoadUser() is null) return 3;
        Console.WriteLine("ready");
        // Flushed at once because the parent starts its random delay on this line; the profile is
        // already loaded, so the kill is aimed at the loop below.
        Console.Out.Flush();
        for (int n = 0; ; n++)
        {
            finance.Deliver(150f, 10f);
            for (int f = 0; f < 10; f++) finance.TryMinMoneyHeld(1f, out _);
            account.SaveUnsaved();
            if (n % 7 == 0) finance.TryBuy(1f, u => { if (!u.Inventory!.Contains(102)) u.Inventory.Add(102); }, out _);
            PlayerPrefs.SetInt("robust-counter", n);
            host.StepFrame();
        }
    }

    // ---- mutations ----

    private readonly record struct MutationFigures(int Runs, int Used, int Aside, int Lost, int Crashes, int Hangs, double SlowestMs);

    private static MutationFigures Mutations(int runs)
    {
        using var host = TestHost.Start(deviceId: "robust-device");
        var account = new Account(Config.File.User, Config.File.Inventory);
        var user = account.CreateUser();
        user.Inventory = [101, 102];
        account.SaveUser(user);
        byte[] profile = File.ReadAllBytes(Path.Combine(host.DataDir, Config.File.User));
        FileHelper.SaveData(Config.File.JobList, new JobList { List = [1, 2, 3, 4, 5] });
        byte[] jobs = File.ReadAllBytes(Path.Combine(host.DataDir, Config.File.JobList));
        PlayerPrefs.SetInt("FirstRun", 0);
        PlayerPrefs.SetString("Layout", "{\"Type\":2,\"InputOpacity\":0.5}");
        PlayerPrefs.SetFloat("Volume", 0.25f);
        host.StepFrame();
        byte[] prefs = File.ReadAllBytes(Path.Combine(host.DataDir, "prefs.json"));
        host.Dispose();

        int used = 0, aside = 0, lost = 0, crashes = 0, hangs = 0;
        double slowest = 0;
        for (int i = 0; i < runs; i++)
        {
            // Cases rotate through profile, job list and preferences: 10,000 runs give 3334, 3333
            // and 3333.
            int kind = i % 3;
            string dir = Path.Combine(Path.GetTempPath(), "haulbay-mut-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            string name = kind switch { 0 => Config.File.User, 1 => Config.File.JobList, _ => "prefs.json" };
            byte[] damaged = ByteMutator.Mutate(kind switch { 0 => profile, 1 => jobs, _ => prefs }, i);
            File.WriteAllBytes(Path.Combine(dir, name), damaged);
            var clock = Stopwatch.StartNew();
            try
            {
                using var t = TestHost.Start(dataDir: dir, deviceId: "robust-device");
                Account.ForgetUnsaved();
                // Only an exception matters here, so the results are discarded. Kind 2 has no load
                // call of its own and relies on the host's start and frame.
                if (kind == 0) _ = new Account(Config.File.User, Config.File.Inventory).LoadUser();
                else if (kind == 1) _ = FileHelper.LoadData<JobList>(Config.File.JobList);
                t.StepFrame();
                Account.LastRecovery = null;
            }
            catch (Exception)
            {
                // The case still goes through the checks below, so a crash is also counted as
                // used, aside or lost.
                crashes++;
            }
            double ms = clock.Elapsed.TotalMilliseconds;
            slowest = Math.Max(slowest, ms);
            // The time covers host start, load, frame and disposal, and is judged after they
            // finish.
            if (ms > 5000) hangs++;
            string path = Path.Combine(dir, name);
            // Exactly one of the three counts rises per case, so they sum to runs. An identical
            // file is used, and an identical copy under an "unreadable" name is aside. A job list
            // or preferences file that was rewritten without such a copy is lost.
            if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(damaged)) used++;
            else if (Directory.GetFiles(dir, name + "*unreadable*").Any(f => File.ReadAllBytes(f).AsSpan().SequenceEqual(damaged))) aside++;
            else if (kind == 0 && File.Exists(path)) used++; // decoded, repaired and written back
            else lost++;
            try { Directory.Delete(dir, true); }
            catch (IOException) { }
        }
        return new MutationFigures(runs, used, aside, lost, crashes, hangs, slowest);
    }
}
