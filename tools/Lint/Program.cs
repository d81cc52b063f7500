using Tools.Lint;

// dotnet run --project tools/Lint [repository folder]: prints every finding; exits 1 when any is not allowed.
var repo = args.Length > 0 ? Path.GetFullPath(args[0]) : Linter.FindRepo(Directory.GetCurrentDirectory());
var report = Linter.Run(repo);
foreach (var note in report.Notes) Console.WriteLine("note: " + note);
foreach (var f in report.Allowed) Console.WriteLine("known: " + f);
foreach (var s in report.Stale) Console.WriteLine("stale: " + s);
foreach (var f in report.Findings) Console.WriteLine("FAULT " + f);
Console.WriteLine($"{report.Findings.Count} faults, {report.Stale.Count} stale allowances, {report.Allowed.Count} known gaps, {report.Notes.Count} notes");
return report.Clean ? 0 : 1;
