namespace PalluxEngine.Tests.Layering;

/// <summary>
/// Namespaces in layers, lowest first. A type may use types of its own namespace and of lower layers only;
/// namespaces of one layer are peers and use none of each other. Exempt types (a composition root) may use
/// anything and be used by anything; what a lower layer reaches through them still counts, because a field
/// read or a call names the field's or the method's types.
/// </summary>
public sealed class LayerRule(IReadOnlyList<string[]> layers, IReadOnlySet<string> exempt)
{
    /// <summary>Every use that goes up or sideways, and every namespace of the assembly that no layer places.</summary>
    public IReadOnlyList<string> Violations(IReadOnlyList<TypeUse> uses)
    {
        var layerOf = new Dictionary<string, int>();
        for (int i = 0; i < layers.Count; i++)
            foreach (string ns in layers[i]) layerOf.Add(ns, i);

        var found = new List<string>();
        foreach (string ns in uses.Select(u => u.FromNamespace).Distinct().Order())
            if (!layerOf.ContainsKey(ns)) found.Add($"{ns} is in no layer");
        foreach (TypeUse use in uses.OrderBy(u => u.From, StringComparer.Ordinal).ThenBy(u => u.To, StringComparer.Ordinal))
        {
            if (use.FromNamespace == use.ToNamespace || exempt.Contains(use.From) || exempt.Contains(use.To)) continue;
            if (!layerOf.TryGetValue(use.FromNamespace, out int from) || !layerOf.TryGetValue(use.ToNamespace, out int to)) continue;
            if (to >= from) found.Add($"{use.From} ({use.FromNamespace}) uses {use.To} ({use.ToNamespace})");
        }
        return found;
    }
}
