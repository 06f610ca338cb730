using TermCatalogueBuild;

// Makes the term catalogue's source from the keys of the English term table.
//   TermCatalogue --terms FILE --out FILE
string? keys = null, output = null;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--terms": keys = args[i + 1]; break;
        case "--out": output = args[i + 1]; break;
        default: keys = output = null; i = args.Length; break;
    }
}
if (keys is null || output is null || args.Length != 4)
{
    Console.Error.WriteLine("usage: TermCatalogue --terms FILE --out FILE");
    return 2;
}

var result = TermCatalogueGenerator.Generate(File.ReadAllText(keys));
foreach (var error in result.Errors) Console.Error.WriteLine($"{keys}({error.Line}): error TERMS001: {error.Message}");
if (result.Source is null) return 1;

Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(output))!);
// Rewritten only when it changes, so an unchanged list does not make the game compile again.
if (!File.Exists(output) || File.ReadAllText(output) != result.Source) File.WriteAllText(output, result.Source);
Console.WriteLine($"{output} <- {result.KeyCount} term keys");
return 0;
