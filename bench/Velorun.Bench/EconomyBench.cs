/*
 * Measures what races pay and turns the figures into tables of income and progress. Run lists the
 * jobs, has EconomyRuns play them in a temporary folder and keeps the results in a dictionary
 * keyed by job. The local function Mean averages a job over its seeds, and all later tables draw
 * their race figures from it. It also feeds one EconomyPlayer per mode, whose Play has to finish
 * before its milestones and first-hour counts are printed. Tables go to standard output and the
 * opening progress line to standard error.
 */
using System.Globalization;
using Velorun.Content;
using Velorun.Engine;
using Velorun.Track;

namespace Velorun.Bench;

/// <summary>
/// What the economy gives a player with the autopilot's skill. Plays seeded headless quick races of every car, stock
/// and fully upgraded, in each mode that ends by itself, and the multiplayer bets with the first car; prints coins
/// paid per minute of play, then lets a sensible player (<see cref="EconomyPlayer"/>) spend them and prints the
/// minutes of play to each milestone. Long play is extrapolated from the measured runs, not played frame by frame.
/// Usage: economy [--seeds N] [--jobs J] [--hours H]
/// </summary>
public static class EconomyBench
{
    // A free ride never ends by itself, so it pays only when the player stops; it is left out.
    private static readonly string[] Modes = { "Single", "Double", "TimeTrial" };

    /// <summary>
    /// Returns 1 when a run failed, though the tables are still printed from the others, and 0
    /// otherwise.
    /// </summary>
    public static int Run(string[] args)
    {
        var seeds = 3;
        // Half the processors, held between 1 and 6: 4 give 2 jobs, 16 give 6.
        var jobs = Math.Max(1, Math.Min(6, Environment.ProcessorCount / 2));
        var hours = 40.0;
        // Reads arguments in pairs: an unknown name is skipped together with its value, a name
        // without a value at the end is ignored, and a value that is not a number throws.
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--seeds": seeds = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--jobs": jobs = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--hours": hours = double.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
            }
        }
        var config = ReadConfig();
        var cars = CarCatalog.Specs.Length;
        var bets = config.bets?.Length ?? 0;
        var all = new List<EconomyRuns.Job>();
        for (var seed = 1; seed <= seeds; seed++)
        {
            foreach (var mode in Modes)
            {
                for (var car = 0; car < cars; car++)
                {
                    // Mean builds these keys anew to look results up, so a job listed here with
                    // other values would not be found there.
                    all.Add(new EconomyRuns.Job(mode, car, false, 0, seed));
                    all.Add(new EconomyRuns.Job(mode, car, true, 0, seed));
                }
            }
            for (var bet = 0; bet < bets; bet++)
            {
                all.Add(new EconomyRuns.Job("Multi", 0, false, bet, seed));
                all.Add(new EconomyRuns.Job("Multi", 0, true, bet, seed));
            }
        }
        // The process id keeps two benches running at once out of each other's folder.
        var work = Path.Combine(Path.GetTempPath(), "velorun-economy-" + Environment.ProcessId);
        Directory.CreateDirectory(work);
        var wall = System.Diagnostics.Stopwatch.StartNew();
        Console.Error.WriteLine("economy: " + all.Count + " runs, " + jobs + " at a time");
        Dictionary<EconomyRuns.Job, EconomyRuns.Result> results;
        var runs = new EconomyRuns(work, jobs);
        try
        {
            results = runs.RunAll(all);
        }
        finally
        {
            // Runs even when RunAll throws; the exception then leaves Run before anything reads
            // the results.
            Directory.Delete(work, true);
        }

        (double Paid, double Seconds, double Distance, double Won, int Count) Mean(string mode, int car, bool upgraded, int bet)
        {
            double paid = 0, seconds = 0, distance = 0, won = 0;
            var n = 0;
            for (var seed = 1; seed <= seeds; seed++)
            {
                // A seed without a result is left out of the average instead of counting as zero:
                // 300 and 500 coins from two of three seeds give 400.
                if (results.TryGetValue(new EconomyRuns.Job(mode, car, upgraded, bet, seed), out var r))
                {
                    paid += r.Paid;
                    seconds += r.Seconds;
                    distance += r.Distance;
                    won += r.Won ? 1 : 0;
                    n++;
                }
            }
            // With nothing measured, Count is 0, which Rate shows as a dash. The 60 seconds stand
            // in for a length, so a caller that ignores Count still gets a positive time.
            return n == 0 ? (0, 60, 0, 0, 0) : (paid / n, seconds / n, distance / n, won / n, n);
        }
        // Divides mean coins by mean time, menus included: 200 coins in 85 s of racing count over
        // 100 s and give 120 a minute.
        double PerMinute(double paid, double seconds) => paid * 60.0 / (seconds + EconomyPlayer.MENU_SECONDS_PER_RUN);
        string Rate((double Paid, double Seconds, double Distance, double Won, int Count) m) => m.Count == 0 ? "-" : F(PerMinute(m.Paid, m.Seconds));

        Console.WriteLine("economy: " + results.Count + " of " + all.Count + " runs measured (" + seeds + " seeds each), " +
            wall.Elapsed.TotalSeconds.ToString("0", CultureInfo.InvariantCulture) + " s wall; a run's play time is its racing time + " +
            EconomyPlayer.MENU_SECONDS_PER_RUN + " s of menus");
        Console.WriteLine();
        Console.WriteLine("coins paid per minute of play (per run: coins, seconds), stock / fully upgraded");
        Console.WriteLine("  car               " + string.Join("", Modes.Select(m => m.PadRight(34))));
        for (var car = 0; car < cars; car++)
        {
            var line = "  " + (car + 1).ToString(CultureInfo.InvariantCulture).PadLeft(2) + " " + CarCatalog.Specs[car].Name.PadRight(14);
            foreach (var mode in Modes)
            {
                var s = Mean(mode, car, false, 0);
                var u = Mean(mode, car, true, 0);
                line += (Rate(s) + " (" + F(s.Paid) + ", " + F(s.Seconds) + ") / " + Rate(u)).PadRight(34);
            }
            Console.WriteLine(line);
        }
        Console.WriteLine();
        Console.WriteLine("multiplayer bets with the first car, stock / fully upgraded: win rate, coins per race, coins per minute");
        for (var bet = 0; bet < bets; bet++)
        {
            // Cannot be null here, because a missing list makes the count 0 and the loop is not
            // entered.
            var b = config.bets![bet];
            var s = Mean("Multi", 0, false, bet);
            var u = Mean("Multi", 0, true, bet);
            Console.WriteLine("  " + b.title.PadRight(16) + " bet " + b.betPrice.ToString(CultureInfo.InvariantCulture).PadLeft(6) + ", " +
                b.distance + " km: " + P(s.Won) + " / " + P(u.Won) + ", " + F(s.Paid) + " / " + F(u.Paid) + ", " +
                Rate(s) + " / " + Rate(u));
        }
        Console.WriteLine();
        var first = Mean("Single", 0, false, 0);
        Console.WriteLine("a continue costs " + config.economy.continuePrice + "; a first-car Single run pays " + F(first.Paid) + " on average (" +
            F(first.Distance) + " m)");

        Console.WriteLine("upgrade steps, level 0 to the last (first step + share of the car's price, times growth per level):");
        for (var car = 0; car < cars; car++)
        {
            var spec = CarCatalog.Specs[car];
            var steps = new List<string>();
            var total = 0;
            for (var level = 0; level < spec.MaxLevel; level++)
            {
                var step = config.economy.UpgradeStepCost(spec.Price, level);
                steps.Add(step.ToString(CultureInfo.InvariantCulture));
                // Five stats climb through the same steps, so a step of 100 adds 500. The 5 has to
                // agree with STATS in EconomyPlayer.
                total += 5 * step;
            }
            Console.WriteLine("  " + spec.Name.PadRight(9) + " price " + spec.Price.ToString(CultureInfo.InvariantCulture).PadLeft(6) +
                ", steps " + string.Join(" ", steps) + "; all five stats " + total.ToString(CultureInfo.InvariantCulture));
        }

        Console.WriteLine();
        Console.WriteLine("minutes of play to each milestone, racing one mode (cheapest upgrade step, then the next car, then worlds)");
        var players = new List<EconomyPlayer>();
        foreach (var mode in Modes)
        {
            var player = new EconomyPlayer(config, (car, upgraded) =>
            {
                // A run that never ended by itself counts as the stock car's.
                var m = Mean(mode, car, upgraded, 0);
                if (m.Count == 0)
                {
                    // If the stock car has no result either, Mean's 0 coins and 60 seconds go to
                    // the player, whose clock still moves on, so Play comes to its end.
                    m = Mean(mode, car, false, 0);
                }
                return (m.Paid, m.Seconds);
            });
            player.Play(hours * 60.0);
            players.Add(player);
        }
        // Rows follow the first mode's order of milestones; those reached only in other modes are
        // added at the end, so the list need not be in order of time.
        var names = players[0].Milestones.Select(m => m.Name).ToList();
        foreach (var player in players.Skip(1))
        {
            foreach (var m in player.Milestones)
            {
                if (!names.Contains(m.Name))
                {
                    names.Add(m.Name);
                }
            }
        }
        Console.WriteLine("  milestone                 " + string.Join("", Modes.Select(m => m.PadLeft(12))));
        foreach (var name in names)
        {
            var line = "  " + name.PadRight(26);
            foreach (var player in players)
            {
                // A milestone not reached yields a default tuple with a null Name, printed as more
                // than the simulated time: > 2400 for 40 hours.
                var hit = player.Milestones.FirstOrDefault(m => m.Name == name);
                line += (hit.Name is null ? "> " + F(hours * 60.0) : F(hit.Minutes)).PadLeft(12);
            }
            Console.WriteLine(line);
        }
        var waits = "  first hour: runs ending with a purchase";
        foreach (var player in players)
        {
            waits += ("  " + player.FirstHourRunsWithPurchase + "/" + player.FirstHourRuns + " (wait <= " + player.FirstHourLongestWait + ")");
        }
        Console.WriteLine(waits);
        var offers = "  first hour: runs ending with a step or a paint affordable";
        foreach (var player in players)
        {
            offers += ("  " + player.FirstHourRunsWithSomethingAffordable + "/" + player.FirstHourRuns).PadLeft(12);
        }
        Console.WriteLine(offers);
        return runs.Failed == 0 ? 0 : 1;
    }

    private static Configurations ReadConfig()
    {
        // One block answers for any name the configuration asks for, so reading it needs no real
        // track blocks; the bench uses only prices, bets and rewards.
        var placeholder = new GameObject("Block").AddComponent<EndlessBlock>();
        return new ConfigurationsReader(GameConfigsAsset.FileName, _ => placeholder).Read(GameConfigsAsset.ReadText());
    }

    private static string F(double value) => value.ToString("0", CultureInfo.InvariantCulture);

    /// <summary>
    /// Takes a share from 0 to 1: two wins in three races print as 67%.
    /// </summary>
    private static string P(double share) => (share * 100).ToString("0", CultureInfo.InvariantCulture) + "%";
}
