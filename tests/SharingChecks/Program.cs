using Merla.SharingChecks;

// Merla.SharingChecks FOLDER              runs every check in FOLDER; exit 0 when all hold
// Merla.SharingChecks hold-open FILE MS   (a second process) keeps FILE open for reading for MS milliseconds
// Merla.SharingChecks hold-lock FILE      (a second process) holds the lock FILE until it is killed
return args switch
{
    ["hold-open", var file, var milliseconds] => SecondProcess.HoldOpen(file, int.Parse(milliseconds, System.Globalization.CultureInfo.InvariantCulture)),
    ["hold-lock", var file] => SecondProcess.HoldLock(file),
    [var folder] => SharingChecks.RunAll(folder, Console.Out),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: Merla.SharingChecks FOLDER | hold-open FILE MS | hold-lock FILE");
    return 2;
}
