/*
 * An immutable log record, compared by value: severity, text and frame number.
 */
using System.Text;

namespace Showroom.Engine;

public readonly record struct LogEntry(LogLevel Level, string Message, int Frame);
