using Doubleroll.Engine;
using Doubleroll.Sdk.Analytics;
using Microsoft.Data.Sqlite;

namespace Doubleroll.Sdk.Attribution;

/// <summary>
/// The install-attribution service for one API key: connect (report the app's start), register
/// for ad-network attribution and update the conversion value. Each call is logged and recorded
/// in the analytics database's attribution table; the key itself is never logged or stored.
/// </summary>
public sealed class AttributionInstance
{
    internal AttributionInstance() { }

    /// <summary>The last conversion value sent (0 to 63), or null.</summary>
    public int? ConversionValue { get; private set; }

    /// <summary>True once <see cref="Connect"/> was called.</summary>
    public bool Connected { get; private set; }
    /// <summary>True once <see cref="RegisterAppForAdNetworkAttribution"/> was called.</summary>
    public bool Registered { get; private set; }

    /// <summary>Connects to the attribution service; recorded in the attribution table.</summary>
    public void Connect()
    {
        Connected = true;
        Record("connect", null);
    }

    /// <summary>Registers the app for the ad networks' attribution; recorded in the attribution table.</summary>
    public void RegisterAppForAdNetworkAttribution()
    {
        Registered = true;
        Record("register", null);
    }

    /// <summary>Sends a conversion value; values outside 0 to 63 are refused with an error.</summary>
    public void UpdateConversionValue(int value)
    {
        if (value is < 0 or > 63)
        {
            Log.Error($"Attribution: conversion value {value} is outside 0 to 63 and was not sent");
            return;
        }
        ConversionValue = value;
        Record("conversion_value", value);
    }

    private static void Record(string action, long? value)
    {
        Log.Message(value is null ? $"Attribution: {action}" : $"Attribution: {action} {value}");
        var store = AnalyticsService.Store;
        if (store is null) return;
        try { store.InsertAttribution(action, value); }
        catch (SqliteException e) { Log.Error($"Attribution: {action} was not stored: {e.Message}"); }
    }
}
