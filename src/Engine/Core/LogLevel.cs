/*
 * Numbers log severities in rising order, with None above Error.
 */
using System.Text;

namespace Showroom.Engine;

public enum LogLevel { Info = 0, Warning = 1, Error = 2, None = 3 }
