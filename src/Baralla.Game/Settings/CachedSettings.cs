using Baralla.Engine;

namespace Baralla.Settings;

/// <summary>
/// The settings the table reads for every card it moves or shows, or for every trick (the sound and speech
/// switches, the face set, the game mode), kept in memory for the running game instead of asking the store
/// each time. The store stays the truth: a save writes it at once and only then the copy here, and a game
/// whose store is replaced reads afresh. A value written to the store behind the game's back (another
/// process) is seen by the next run.
/// </summary>
public static class CachedSettings
{
    private static readonly RuntimeLocal<Values> Local = new(() => new Values());

    public static int GetInt(string key, int defaultValue)
    {
        var values = ValuesFor(PreferenceStore.Current);
        if (values.Ints.TryGetValue((key, defaultValue), out var value))
            return value;
        value = values.Store!.GetInt(key, defaultValue);
        values.Ints[(key, defaultValue)] = value;
        return value;
    }

    public static void SetInt(string key, int value)
    {
        var store = PreferenceStore.Current;
        store.SetInt(key, value);
        var values = ValuesFor(store);
        // Read again on the next ask: a default only stands for a key that is absent or of another type.
        foreach (var cached in values.Ints.Keys.Where(k => k.Key == key).ToList())
            values.Ints.Remove(cached);
    }

    private static Values ValuesFor(IPreferences store)
    {
        var values = Local.Value;
        if (!ReferenceEquals(values.Store, store))
        {
            values.Ints.Clear();
            values.Store = store;
        }
        return values;
    }

    private sealed class Values
    {
        public IPreferences? Store;
        public readonly Dictionary<(string Key, int Default), int> Ints = [];
    }
}
