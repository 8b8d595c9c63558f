using CloudBench;

// dotnet run --project tools/CloudBench -c Release -- MODE [--store sqlite|postgres] [--postgres CONNECTION] [options]
//   race      --rounds 10000               two writers with the same expected version, every round
//   isolation --tries 1000                 reads and writes of another account's data
//   load      --players 500 --seconds 30 --interval 30   simulated players on loopback
//   kill      --runs 50 --writers 16       kill -9 of a service process during writes (a child process)
//   serve     --db PATH --urls URL         the service, as the kill run starts it
var options = BenchOptions.Parse(args);
return options.Mode switch
{
    "race" => await Race.RunAsync(options),
    "isolation" => await Isolation.RunAsync(options),
    "load" => await Load.RunAsync(options),
    "kill" => await KillRun.RunAsync(options),
    "serve" => await Serve.RunAsync(args[1..]),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: CloudBench race|isolation|load|kill|serve [--store sqlite|postgres] [--postgres CONNECTION] ...");
    return 2;
}
