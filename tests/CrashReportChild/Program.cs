using Vendors.CrashReports;

// A process that dies of an exception nobody handles, on a thread of its own, with the crash stand-in watching:
// CrashReportChild <folder> on|off.
var reporter = new CrashReporter(args[0], TimeProvider.System);
reporter.CatchUnhandledExceptions(AppDomain.CurrentDomain);
reporter.SetCollectionEnabled(args[1] == "on");
reporter.SetCustomKey("arena", 3);
reporter.SetCustomKey("mode", "battle");
reporter.SetUserId("player-7");
for (var i = 0; i < 70; i++)
    reporter.Log("line " + i);
var worker = new Thread(() => throw new InvalidOperationException("The match thread broke."));
worker.Start();
worker.Join();
return 0;
