/*
 * Turns command-line pairs into LoadSettings, runs one LoadRun and prints its figures as a table.
 * The exit code is 2 for a refused target, 1 when the read-back found a lost post and 0 otherwise;
 * errors and shed requests show in the table but do not change it.
 */
using KestanRun.ServerLoad;

// Load on running game servers (loopback only): see bench/server-load.sh, which starts them.
//   --targets URL[,URL]  --salt S  --clients 200  --seconds 30  --players 2000  --checkin-share 0.9  --calm-seconds 0
var a = new Dictionary<string, string>();
// Arguments are read in pairs: a trailing name without a value is dropped, and a repeated name
// keeps its last value.
for (int i = 0; i + 1 < args.Length; i += 2) a[args[i].TrimStart('-')] = args[i + 1];
string Get(string key, string fallback) => a.GetValueOrDefault(key, fallback);

var targets = Get("targets", "http://127.0.0.1:5080").Split(',').Select(u => new Uri(u)).ToList();
if (targets.Any(t => !t.IsLoopback)) { Console.Error.WriteLine("targets must be loopback addresses"); return 2; }
// Invariant culture makes 0.9 parse alike under every locale.
double calm = double.Parse(Get("calm-seconds", "0"), System.Globalization.CultureInfo.InvariantCulture);
var settings = new LoadSettings(targets, Get("salt", ""), int.Parse(Get("clients", "200")),
    TimeSpan.FromSeconds(double.Parse(Get("seconds", "30"), System.Globalization.CultureInfo.InvariantCulture)),
    int.Parse(Get("players", "2000")), double.Parse(Get("checkin-share", "0.9"), System.Globalization.CultureInfo.InvariantCulture),
    Calm: calm > 0 ? TimeSpan.FromSeconds(calm) : null);
var result = await new LoadRun(settings, Console.Out).RunAsync();
Console.WriteLine(LoadResult.Header);
foreach (var k in result.Kinds) Console.WriteLine(k);
// Empty unless calm-seconds was above zero.
if (result.CalmKinds.Count > 0)
{
    Console.WriteLine("after the load, 20 clients, one request each every 20 ms:");
    foreach (var k in result.CalmKinds) Console.WriteLine(k);
}
Console.WriteLine($"posts answered 200: {result.PostsAnswered200}; players read back: {result.PlayersChecked}; lost posts: {result.LostPosts}");
return result.LostPosts == 0 ? 0 : 1;
