using Velorun.Content;
using Velorun.Persistence;
using Velorun.Track;

namespace Velorun.Bench;

/// <summary>
/// A player who races one mode over and over with the newest car and spends after every run: first the cheapest
/// upgrade step of that car, then the next car of the catalogue, then the cheapest locked world, as long as the coins
/// last. What a run pays and how long it takes come from the measured runs of that car, between its stock and its
/// fully upgraded figures in proportion to the upgrade steps bought. One hour of play is one day: it claims the next
/// daily bonus.
/// </summary>
internal sealed class EconomyPlayer
{
    /// <summary>Seconds of menus a run adds to its racing time: the results, the way back to the start.</summary>
    public const double MENU_SECONDS_PER_RUN = 15.0;

    private const double MINUTES_PER_DAY = 60.0;
    private const int STATS = 5;

    private readonly Func<int, bool, (double Paid, double Seconds)> measured;
    private readonly Configurations config;
    private readonly int cars = CarCatalog.Specs.Length;

    public EconomyPlayer(Configurations config, Func<int, bool, (double Paid, double Seconds)> measured)
    {
        this.config = config;
        this.measured = measured;
    }

    /// <summary>Minutes of play at each milestone, in the order they were reached; missing ones were not reached.</summary>
    public List<(string Name, double Minutes)> Milestones { get; } = new();

    /// <summary>Runs in the first hour, and how many of them ended with something bought.</summary>
    public int FirstHourRuns { get; private set; }

    public int FirstHourRunsWithPurchase { get; private set; }

    /// <summary>First-hour runs that ended with an upgrade step or a paint affordable (the player buys no paint, so the cheapest stays on offer).</summary>
    public int FirstHourRunsWithSomethingAffordable { get; private set; }

    /// <summary>The longest stretch of runs with nothing bought in the first hour.</summary>
    public int FirstHourLongestWait { get; private set; }

    public double Minutes { get; private set; }

    private int UpgradeStepPrice(int car, int level) => config.economy.UpgradeStepCost(CarCatalog.Specs[car].Price, level);

    public void Play(double maxMinutes)
    {
        double coins = PlayerDataPersistant.DEFAULT_COINS;
        var owned = 1;
        var levels = new int[cars, STATS];
        var worlds = config.worldInfo.Count;
        var unlocked = new bool[worlds];
        for (var w = 0; w < worlds; w++)
        {
            unlocked[w] = config.worldInfo[w].coinsNeededToUnlock <= 0;
        }
        var day = 0;
        var wait = 0;
        var anyUpgrade = false;
        Minutes = 0;
        while (Minutes < maxMinutes)
        {
            var bought = false;
            var affordable = coins >= Math.Min(config.economy.CustomisationCost(0, 1), CheapestStepPrice(levels, owned - 1));
            while (true)
            {
                var car = owned - 1;
                var stat = CheapestStep(levels, car, out var stepPrice);
                if (stat >= 0 && stepPrice <= coins)
                {
                    coins -= stepPrice;
                    levels[car, stat]++;
                    bought = true;
                    if (!anyUpgrade)
                    {
                        anyUpgrade = true;
                        Milestones.Add(("first upgrade", Minutes));
                    }
                    continue;
                }
                if (owned < cars && CarCatalog.Specs[owned].Price <= coins)
                {
                    coins -= CarCatalog.Specs[owned].Price;
                    owned++;
                    bought = true;
                    Milestones.Add(("car " + owned + " (" + CarCatalog.Specs[owned - 1].Name + ")", Minutes));
                    continue;
                }
                var world = CheapestLocked(unlocked);
                if (world >= 0 && config.worldInfo[world].coinsNeededToUnlock <= coins)
                {
                    coins -= config.worldInfo[world].coinsNeededToUnlock;
                    unlocked[world] = true;
                    bought = true;
                    Milestones.Add(("world " + (world + 1) + " (" + config.worldInfo[world].worldName + ")", Minutes));
                    continue;
                }
                break;
            }
            if (Minutes > 0 && Minutes <= MINUTES_PER_DAY)
            {
                FirstHourRuns++;
                if (affordable)
                {
                    FirstHourRunsWithSomethingAffordable++;
                }
                if (bought)
                {
                    FirstHourRunsWithPurchase++;
                    wait = 0;
                }
                else
                {
                    FirstHourLongestWait = Math.Max(FirstHourLongestWait, ++wait);
                }
            }
            if (owned == cars && CheapestLocked(unlocked) < 0)
            {
                Milestones.Add(("whole catalogue", Minutes));
                return;
            }

            var current = owned - 1;
            var share = UpgradeShare(levels, current);
            var stock = measured(current, false);
            var full = measured(current, true);
            coins += stock.Paid + (full.Paid - stock.Paid) * share;
            var before = Minutes;
            Minutes += (stock.Seconds + (full.Seconds - stock.Seconds) * share + MENU_SECONDS_PER_RUN) / 60.0;
            if (Math.Floor(Minutes / MINUTES_PER_DAY) > Math.Floor(before / MINUTES_PER_DAY) && config.dailyRewardPrices.Length > 0)
            {
                coins += config.dailyRewardPrices[day++ % config.dailyRewardPrices.Length];
            }
        }
    }

    private int CheapestStep(int[,] levels, int car, out int price)
    {
        var max = CarCatalog.Specs[car].MaxLevel;
        var best = -1;
        price = int.MaxValue;
        for (var s = 0; s < STATS; s++)
        {
            if (levels[car, s] < max && UpgradeStepPrice(car, levels[car, s]) < price)
            {
                price = UpgradeStepPrice(car, levels[car, s]);
                best = s;
            }
        }
        return best;
    }

    private int CheapestStepPrice(int[,] levels, int car)
    {
        CheapestStep(levels, car, out var price);
        return price;
    }

    private static double UpgradeShare(int[,] levels, int car)
    {
        var sum = 0;
        for (var s = 0; s < STATS; s++)
        {
            sum += levels[car, s];
        }
        return sum / (double)(STATS * CarCatalog.Specs[car].MaxLevel);
    }

    private int CheapestLocked(bool[] unlocked)
    {
        var best = -1;
        for (var w = 0; w < unlocked.Length; w++)
        {
            if (!unlocked[w] && (best < 0 || config.worldInfo[w].coinsNeededToUnlock < config.worldInfo[best].coinsNeededToUnlock))
            {
                best = w;
            }
        }
        return best;
    }
}
