using Zorvane;
using static Game.Tests.Support.EngagementScene;

namespace Game.Tests.Scenes;

/// <summary>
/// The machine's time-zone database: each id's country, from zone.tab for the ids listed there and through the links
/// of tzdata.zi for the aliases (an alias has the country of the zone it is linked to, or, where that link crosses a
/// border, the country of the place the alias names); ids of no country (such as "Etc/UTC" or "CET") have none.
/// </summary>
internal static class ZoneDatabase
{
    public static string Folder => Environment.GetEnvironmentVariable("TZDIR") is { Length: > 0 } dir ? dir : "/usr/share/zoneinfo";

    private static string ZoneTab => Path.Combine(Folder, "zone.tab");
    private static string Source => Path.Combine(Folder, "tzdata.zi");

    public static bool Present => File.Exists(ZoneTab) && File.Exists(Source);

    /// <summary>
    /// Every id of the database, zones and aliases, with its country code or null; with <paramref name="ownPlaces"/>
    /// off, every alias has the country of the zone it is linked to.
    /// </summary>
    public static IReadOnlyDictionary<string, string?> Countries(bool ownPlaces = true)
    {
        var listed = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in File.ReadLines(ZoneTab))
        {
            if (line.StartsWith('#') || line.Trim().Length == 0) continue;
            var fields = line.Split('\t');
            listed[fields[2]] = fields[0];
        }
        var links = new Dictionary<string, string>(StringComparer.Ordinal);
        var ids = new HashSet<string>(listed.Keys, StringComparer.Ordinal);
        foreach (var line in File.ReadLines(Source))
        {
            var fields = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (fields is ["Z", var zone, ..])
            {
                ids.Add(zone);
            }
            else if (fields is ["L", var target, var alias, ..])
            {
                links[alias] = target;
                ids.Add(alias);
            }
        }
        string? CountryOf(string id)
        {
            if (ownPlaces && !listed.ContainsKey(id) && ConsentZones.AliasCountries.TryGetValue(id, out var own)) return own;
            for (int hops = 0; hops < 16; hops++)
            {
                if (listed.TryGetValue(id, out var country)) return country;
                if (!links.TryGetValue(id, out id!)) return null;
            }
            return null;
        }
        return ids.ToDictionary(id => id, CountryOf, StringComparer.Ordinal);
    }
}

/// <summary>A test of the machine's time-zone database, skipped on a machine without one.</summary>
internal sealed class ZoneDatabaseFactAttribute : FactAttribute
{
    public ZoneDatabaseFactAttribute()
    {
        if (!ZoneDatabase.Present) Skip = "no time-zone database (zone.tab and tzdata.zi) in " + ZoneDatabase.Folder;
    }
}

[Collection(EngineCollection.Name)]
public sealed class ConsentZonesTests
{
    [ZoneDatabaseFact]
    public void The_shipped_table_is_every_id_of_the_machines_database_whose_country_asks_for_consent()
    {
        var expected = ZoneDatabase.Countries().Where(z => z.Value is { } country && ConsentZones.Countries.Contains(country))
            .Select(z => z.Key).Order(StringComparer.Ordinal).ToArray();
        // Made again from the database, the table reads as the list below.
        Assert.True(expected.SequenceEqual(ConsentZones.Ids), "the table differs from the database; it now reads:\n"
            + string.Join(",\n", expected.Select(id => "\"" + id + "\"")));
    }

    /// <summary>Each alias given a country of its own place is an alias of the database whose link leads to another country.</summary>
    [ZoneDatabaseFact]
    public void Each_alias_classified_by_its_own_place_is_linked_across_a_border()
    {
        var linked = ZoneDatabase.Countries(ownPlaces: false);
        var listed = File.ReadLines(Path.Combine(ZoneDatabase.Folder, "zone.tab")).Where(line => !line.StartsWith('#') && line.Contains('\t'))
            .Select(line => line.Split('\t')[2]).ToHashSet(StringComparer.Ordinal);
        foreach (var (alias, country) in ConsentZones.AliasCountries)
        {
            Assert.True(linked.ContainsKey(alias) && !listed.Contains(alias), alias + " is no alias of the database");
            Assert.NotEqual(country, linked[alias]);
        }
    }

    /// <summary>
    /// Every id of the database, each on a device of its own, with the privacy helper as the main scene designs it:
    /// consent is asked exactly where the id's country is one of the table's countries.
    /// </summary>
    [ZoneDatabaseFact]
    public void Consent_is_asked_in_every_zone_of_the_consent_countries_and_in_no_other_zone_of_the_database()
    {
        var wrong = new List<string>();
        foreach (var (id, country) in ZoneDatabase.Countries().OrderBy(z => z.Key, StringComparer.Ordinal))
        {
            bool expected = country is not null && ConsentZones.Countries.Contains(country);
            using var world = new TestWorld(timeZone: Zone(id));
            App();
            Privacy(ConsentZones.Ids);
            if (cPrivacyHelper.GetConsentRequired() != expected) wrong.Add(id + " (" + (country ?? "no country") + ")" + (expected ? " not asked" : " asked"));
        }
        Assert.Empty(wrong);
    }
}
