using System.Globalization;
using Korvane.Analytics;
using Korvane.Platform.Logging;
using Korvane.Platform.Storage;
using Korvane.UserData;

namespace Korvane.SaveStress;

/// <summary>
/// The child of the kill test: loads the save folder given as its argument, then commits and
/// saves in a loop, printing "saved N" once each save has returned. The parent kills it at
/// random moments and checks that every load finds at least the last reported N.
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        if (args.Length != 1)
        {
            await Console.Error.WriteLineAsync("usage: Korvane.SaveStress <save folder>");
            return 2;
        }

        Log.MinimumLevel = LogLevel.Error;
        var output = Console.Out;
        var analytics = new PrintingAnalytics(output);
        var service = new UserDataService<StressData>(analytics, a => new StressData(a), new FileStorage(args[0]), s => Task.Delay(TimeSpan.FromSeconds(s)));
        await service.LoadOrCreateUserData();
        var counter = service.UserData.Value.Counter.Value;
        await output.WriteLineAsync("loaded " + counter.ToString(CultureInfo.InvariantCulture) + " " + (service.LoadedFrom ?? "fresh"));
        await output.FlushAsync();

        while (true)
        {
            counter++;
            using (service.UserData.BeginTransactionScope("StressCommand"))
            {
                service.UserData.Value.Apply(counter);
            }

            service.SaveUserData();
            await output.WriteLineAsync("saved " + counter.ToString(CultureInfo.InvariantCulture));
            await output.FlushAsync();
        }
    }

    private sealed class PrintingAnalytics(TextWriter output) : IAnalytics
    {
        public void Send(IAnalyticsEvent evt)
        {
            output.WriteLine("event " + evt.Name + " " + string.Join(",", evt.Args.Select(a => a.Key + "=" + a.Value)));
            output.Flush();
        }

        public void Send(string name, params AnalyticsArg[] args) => Send(new AnalyticsUntypedEvent(name, new AnalyticsArgCollection(args)));

        public void Flush()
        {
        }
    }
}
