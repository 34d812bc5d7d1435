/*
 * Builds and runs commands for a connection and transaction that the caller opens and disposes.
 * ExecuteAsync, ScalarAsync and QueryAsync all go through Command and differ only in what they
 * bring back.
 */
using System.Data.Common;

namespace Baralla.Server.Players;

/// <summary>Small helpers for running parameterised SQL on any ADO.NET connection. Values only ever travel as
/// parameters, never inside the text.</summary>
internal static class Sql
{
    /// <summary>
    /// The caller disposes the returned command. A null transaction runs the text outside any
    /// explicit one.
    /// </summary>
    public static DbCommand Command(DbConnection connection, DbTransaction? transaction, string text, params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = text;
        foreach (var (name, value) in parameters)
        {
            var p = command.CreateParameter();
            p.ParameterName = name;
            // ADO.NET writes SQL NULL as DBNull, not as a null reference.
            p.Value = value ?? DBNull.Value;
            command.Parameters.Add(p);
        }
        return command;
    }

    public static async Task<int> ExecuteAsync(DbConnection connection, DbTransaction? transaction, string text, CancellationToken cancel, params (string, object?)[] parameters)
    {
        await using var command = Command(connection, transaction, text, parameters);
        return await command.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
    }

    /// <summary>
    /// Gives null when there is no row but DBNull when the value is NULL, so callers have to test
    /// for both.
    /// </summary>
    public static async Task<object?> ScalarAsync(DbConnection connection, DbTransaction? transaction, string text, CancellationToken cancel, params (string, object?)[] parameters)
    {
        await using var command = Command(connection, transaction, text, parameters);
        return await command.ExecuteScalarAsync(cancel).ConfigureAwait(false);
    }

    /// <summary>
    /// Calls row once per record while the reader stands on it, so row must take its values out and
    /// not keep the reader. No records give an empty list.
    /// </summary>
    public static async Task<List<T>> QueryAsync<T>(DbConnection connection, DbTransaction? transaction, string text, Func<DbDataReader, T> row, CancellationToken cancel, params (string, object?)[] parameters)
    {
        await using var command = Command(connection, transaction, text, parameters);
        await using var reader = await command.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        var rows = new List<T>();
        while (await reader.ReadAsync(cancel).ConfigureAwait(false))
            rows.Add(row(reader));
        return rows;
    }
}
