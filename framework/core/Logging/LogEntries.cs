/*
 * Offers the public log calls as overloads that choose a severity, priority and context, then hand
 * over to Write or WriteFormat in the other half of this class. Plain messages, message builders
 * and format strings each have their own family. The forms of Info and Warning without a priority
 * have empty bodies, so a builder given to them is never called, though ordinary arguments, such
 * as an interpolated string, are still evaluated by the caller. Error fills in
 * Logger.DefaultPriority when none is given.
 */
using Veltrane.Diagnostics;
using Veltrane.FilteredLogger;

namespace Veltrane;

/// <summary>
/// The one logging front. Info and Warning write only in the forms that take a priority; Error always reaches the
/// filters. Messages are formatted (and builders called) only for outputs that accept them.
/// </summary>
public static partial class Log
{
    /// <summary>
    /// The constant 5 converts to uint by itself, but an int variable needs a cast to be accepted
    /// as the priority.
    /// </summary>
    public static void Info(object message, uint priority) => Write(message, priority, Severity.Info, null);
    /// <summary>
    /// Only the wrapped target is passed on, so a LogContext holding null gives the same entry as
    /// the form without a context.
    /// </summary>
    public static void Info(object message, uint priority, LogContext context) => Write(message, priority, Severity.Info, context.Target);
    /// <summary>Writes nothing: info entries need a priority.</summary>
    public static void Info(object message)
    {
    }
    /// <summary>Writes nothing: info entries need a priority.</summary>
    public static void Info(object message, LogContext context)
    {
    }
    /// <summary>
    /// A lambda binds here rather than to the object form. It should not do work the program relies
    /// on, because a rejected entry leaves it uncalled.
    /// </summary>
    public static void Info(Func<string> messageBuilder, uint priority) => Write(messageBuilder, priority, Severity.Info, null);
    public static void Info(Func<string> messageBuilder, uint priority, LogContext context) => Write(messageBuilder, priority, Severity.Info, context.Target);
    /// <summary>Writes nothing: info entries need a priority.</summary>
    public static void Info(Func<string> messageBuilder)
    {
    }
    /// <summary>Writes nothing: info entries need a priority.</summary>
    public static void Info(Func<string> messageBuilder, LogContext context)
    {
    }

    /// <summary>
    /// Used for no arguments, for four or more, or for an object array passed directly, whose items
    /// then become the separate arguments. Cast an array to object to log it as one argument.
    /// </summary>
    public static void InfoFormat(uint priority, string format, params object?[] args) => WriteFormat(new MessageArgs(format, args), priority, Severity.Info, null);
    /// <summary>
    /// The context must stand before the format. Placed after it, a LogContext would be boxed and
    /// treated as one more format argument.
    /// </summary>
    public static void InfoFormat(uint priority, LogContext context, string format, params object?[] args) => WriteFormat(new MessageArgs(format, args), priority, Severity.Info, context.Target);
    /// <summary>Writes nothing: info entries need a priority.</summary>
    public static void InfoFormat(string format, params object?[] args)
    {
    }
    /// <summary>Writes nothing: info entries need a priority.</summary>
    public static void InfoFormat(LogContext context, string format, params object?[] args)
    {
    }
    /// <summary>
    /// The priority must come first: InfoFormat("{0} of {1}", 3, 7) compiles, but 3 and 7 are
    /// format arguments of the form without a priority, so nothing is written.
    /// </summary>
    public static void InfoFormat(uint priority, string format, object? arg1) => WriteFormat(new MessageArgs(format, arg1), priority, Severity.Info, null);
    public static void InfoFormat(uint priority, LogContext context, string format, object? arg1) => WriteFormat(new MessageArgs(format, arg1), priority, Severity.Info, context.Target);
    /// <summary>Writes nothing: info entries need a priority.</summary>
    public static void InfoFormat(string format, object? arg1)
    {
    }
    /// <summary>Writes nothing: info entries need a priority.</summary>
    public static void InfoFormat(LogContext context, string format, object? arg1)
    {
    }
    /// <summary>
    /// The fixed-count forms spare the caller a params array, though value types such as int are
    /// still boxed to object.
    /// </summary>
    public static void InfoFormat(uint priority, string format, object? arg1, object? arg2) => WriteFormat(new MessageArgs(format, arg1, arg2), priority, Severity.Info, null);
    public static void InfoFormat(uint priority, LogContext context, string format, object? arg1, object? arg2) => WriteFormat(new MessageArgs(format, arg1, arg2), priority, Severity.Info, context.Target);
    /// <summary>Writes nothing: info entries need a priority.</summary>
    public static void InfoFormat(string format, object? arg1, object? arg2)
    {
    }
    /// <summary>Writes nothing: info entries need a priority.</summary>
    public static void InfoFormat(LogContext context, string format, object? arg1, object? arg2)
    {
    }
    /// <summary>
    /// Three is the largest fixed count; a fourth argument moves the call to the params form with
    /// the same result type and severity.
    /// </summary>
    public static void InfoFormat(uint priority, string format, object? arg1, object? arg2, object? arg3) => WriteFormat(new MessageArgs(format, arg1, arg2, arg3), priority, Severity.Info, null);
    public static void InfoFormat(uint priority, LogContext context, string format, object? arg1, object? arg2, object? arg3) => WriteFormat(new MessageArgs(format, arg1, arg2, arg3), priority, Severity.Info, context.Target);
    /// <summary>Writes nothing: info entries need a priority.</summary>
    public static void InfoFormat(string format, object? arg1, object? arg2, object? arg3)
    {
    }
    /// <summary>Writes nothing: info entries need a priority.</summary>
    public static void InfoFormat(LogContext context, string format, object? arg1, object? arg2, object? arg3)
    {
    }

    /// <summary>
    /// Follows the same path as Info with a different severity. There is no default priority for
    /// warnings, so dropping the argument silences the call instead of lowering its importance.
    /// </summary>
    public static void Warning(object message, uint priority) => Write(message, priority, Severity.Warning, null);
    public static void Warning(object message, uint priority, LogContext context) => Write(message, priority, Severity.Warning, context.Target);
    /// <summary>Writes nothing: warning entries need a priority.</summary>
    public static void Warning(object message)
    {
    }
    /// <summary>Writes nothing: warning entries need a priority.</summary>
    public static void Warning(object message, LogContext context)
    {
    }
    /// <summary>
    /// Suited to text that is costly to build: the delegate is passed on uncalled, except while
    /// this thread is constructing the logger.
    /// </summary>
    public static void Warning(Func<string> messageBuilder, uint priority) => Write(messageBuilder, priority, Severity.Warning, null);
    public static void Warning(Func<string> messageBuilder, uint priority, LogContext context) => Write(messageBuilder, priority, Severity.Warning, context.Target);
    /// <summary>Writes nothing: warning entries need a priority.</summary>
    public static void Warning(Func<string> messageBuilder)
    {
    }
    /// <summary>Writes nothing: warning entries need a priority.</summary>
    public static void Warning(Func<string> messageBuilder, LogContext context)
    {
    }

    /// <summary>
    /// The arguments are packed into a MessageArgs and not yet turned into text, so an argument's
    /// ToString may run later than this line or not at all.
    /// </summary>
    public static void WarningFormat(uint priority, string format, params object?[] args) => WriteFormat(new MessageArgs(format, args), priority, Severity.Warning, null);
    public static void WarningFormat(uint priority, LogContext context, string format, params object?[] args) => WriteFormat(new MessageArgs(format, args), priority, Severity.Warning, context.Target);
    /// <summary>Writes nothing: warning entries need a priority.</summary>
    public static void WarningFormat(string format, params object?[] args)
    {
    }
    /// <summary>Writes nothing: warning entries need a priority.</summary>
    public static void WarningFormat(LogContext context, string format, params object?[] args)
    {
    }
    /// <summary>
    /// WarningFormat(2, "{0} left", 7) has priority 2 and argument 7, while WarningFormat("{0}
    /// left", 7) has no priority and writes nothing.
    /// </summary>
    public static void WarningFormat(uint priority, string format, object? arg1) => WriteFormat(new MessageArgs(format, arg1), priority, Severity.Warning, null);
    public static void WarningFormat(uint priority, LogContext context, string format, object? arg1) => WriteFormat(new MessageArgs(format, arg1), priority, Severity.Warning, context.Target);
    /// <summary>Writes nothing: warning entries need a priority.</summary>
    public static void WarningFormat(string format, object? arg1)
    {
    }
    /// <summary>Writes nothing: warning entries need a priority.</summary>
    public static void WarningFormat(LogContext context, string format, object? arg1)
    {
    }
    /// <summary>
    /// Keep the argument order equal in MessageArgs and the signature, since the placeholders {0}
    /// and {1} refer to positions.
    /// </summary>
    public static void WarningFormat(uint priority, string format, object? arg1, object? arg2) => WriteFormat(new MessageArgs(format, arg1, arg2), priority, Severity.Warning, null);
    public static void WarningFormat(uint priority, LogContext context, string format, object? arg1, object? arg2) => WriteFormat(new MessageArgs(format, arg1, arg2), priority, Severity.Warning, context.Target);
    /// <summary>Writes nothing: warning entries need a priority.</summary>
    public static void WarningFormat(string format, object? arg1, object? arg2)
    {
    }
    /// <summary>Writes nothing: warning entries need a priority.</summary>
    public static void WarningFormat(LogContext context, string format, object? arg1, object? arg2)
    {
    }
    /// <summary>
    /// The overloads of one severity differ only in how they pack arguments, so a change to routing
    /// belongs in WriteFormat and not here.
    /// </summary>
    public static void WarningFormat(uint priority, string format, object? arg1, object? arg2, object? arg3) => WriteFormat(new MessageArgs(format, arg1, arg2, arg3), priority, Severity.Warning, null);
    public static void WarningFormat(uint priority, LogContext context, string format, object? arg1, object? arg2, object? arg3) => WriteFormat(new MessageArgs(format, arg1, arg2, arg3), priority, Severity.Warning, context.Target);
    /// <summary>Writes nothing: warning entries need a priority.</summary>
    public static void WarningFormat(string format, object? arg1, object? arg2, object? arg3)
    {
    }
    /// <summary>Writes nothing: warning entries need a priority.</summary>
    public static void WarningFormat(LogContext context, string format, object? arg1, object? arg2, object? arg3)
    {
    }

    /// <summary>
    /// The second argument is a priority even if the text has placeholders: Error("Lost {0} items",
    /// 3) logs with priority 3 and does not use 3 as a format argument. ErrorFormat is the form for
    /// that.
    /// </summary>
    public static void Error(object message, uint priority) => Write(message, priority, Severity.Error, null);
    public static void Error(object message, uint priority, LogContext context) => Write(message, priority, Severity.Error, context.Target);
    /// <summary>
    /// Unlike Info(message) and Warning(message), this form writes. The message may be any object,
    /// such as an exception, and a null one is logged as the text "null".
    /// </summary>
    public static void Error(object message) => Write(message, Logger.DefaultPriority, Severity.Error, null);
    /// <summary>
    /// A LogContext as the second argument selects this overload; a bare object does not convert to
    /// it and has to be wrapped with LogContext.Of.
    /// </summary>
    public static void Error(object message, LogContext context) => Write(message, Logger.DefaultPriority, Severity.Error, context.Target);
    public static void Error(Func<string> messageBuilder, uint priority) => Write(messageBuilder, priority, Severity.Error, null);
    public static void Error(Func<string> messageBuilder, uint priority, LogContext context) => Write(messageBuilder, priority, Severity.Error, context.Target);
    /// <summary>
    /// Having a default priority does not make the entry unconditional: the filters can still
    /// reject it, and then the builder is not called.
    /// </summary>
    public static void Error(Func<string> messageBuilder) => Write(messageBuilder, Logger.DefaultPriority, Severity.Error, null);
    public static void Error(Func<string> messageBuilder, LogContext context) => Write(messageBuilder, Logger.DefaultPriority, Severity.Error, context.Target);

    /// <summary>
    /// With a leading number the call takes this form: ErrorFormat(2, "{0} failed", "disk") uses
    /// priority 2 and one format argument.
    /// </summary>
    public static void ErrorFormat(uint priority, string format, params object?[] args) => WriteFormat(new MessageArgs(format, args), priority, Severity.Error, null);
    public static void ErrorFormat(uint priority, LogContext context, string format, params object?[] args) => WriteFormat(new MessageArgs(format, args), priority, Severity.Error, context.Target);
    /// <summary>
    /// With the format first, numbers after it are arguments: ErrorFormat("{0}: {1}", 2, "disk")
    /// fills {0} with 2 and logs at the default priority.
    /// </summary>
    public static void ErrorFormat(string format, params object?[] args) => WriteFormat(new MessageArgs(format, args), Logger.DefaultPriority, Severity.Error, null);
    /// <summary>
    /// A leading LogContext tells this form apart from the one starting with a format, so the
    /// context never takes up a placeholder.
    /// </summary>
    public static void ErrorFormat(LogContext context, string format, params object?[] args) => WriteFormat(new MessageArgs(format, args), Logger.DefaultPriority, Severity.Error, context.Target);
    public static void ErrorFormat(uint priority, string format, object? arg1) => WriteFormat(new MessageArgs(format, arg1), priority, Severity.Error, null);
    public static void ErrorFormat(uint priority, LogContext context, string format, object? arg1) => WriteFormat(new MessageArgs(format, arg1), priority, Severity.Error, context.Target);
    /// <summary>
    /// One argument that is itself an object array goes to the params form instead, where its items
    /// fill the placeholders.
    /// </summary>
    public static void ErrorFormat(string format, object? arg1) => WriteFormat(new MessageArgs(format, arg1), Logger.DefaultPriority, Severity.Error, null);
    public static void ErrorFormat(LogContext context, string format, object? arg1) => WriteFormat(new MessageArgs(format, arg1), Logger.DefaultPriority, Severity.Error, context.Target);
    public static void ErrorFormat(uint priority, string format, object? arg1, object? arg2) => WriteFormat(new MessageArgs(format, arg1, arg2), priority, Severity.Error, null);
    public static void ErrorFormat(uint priority, LogContext context, string format, object? arg1, object? arg2) => WriteFormat(new MessageArgs(format, arg1, arg2), priority, Severity.Error, context.Target);
    /// <summary>
    /// Both values are format arguments even when the first is a uint, because a priority is
    /// recognised only before the format.
    /// </summary>
    public static void ErrorFormat(string format, object? arg1, object? arg2) => WriteFormat(new MessageArgs(format, arg1, arg2), Logger.DefaultPriority, Severity.Error, null);
    public static void ErrorFormat(LogContext context, string format, object? arg1, object? arg2) => WriteFormat(new MessageArgs(format, arg1, arg2), Logger.DefaultPriority, Severity.Error, context.Target);
    public static void ErrorFormat(uint priority, string format, object? arg1, object? arg2, object? arg3) => WriteFormat(new MessageArgs(format, arg1, arg2, arg3), priority, Severity.Error, null);
    public static void ErrorFormat(uint priority, LogContext context, string format, object? arg1, object? arg2, object? arg3) => WriteFormat(new MessageArgs(format, arg1, arg2, arg3), priority, Severity.Error, context.Target);
    /// <summary>
    /// Passing a fourth value selects the params form, which also supplies the default priority, so
    /// the entry is still written.
    /// </summary>
    public static void ErrorFormat(string format, object? arg1, object? arg2, object? arg3) => WriteFormat(new MessageArgs(format, arg1, arg2, arg3), Logger.DefaultPriority, Severity.Error, null);
    public static void ErrorFormat(LogContext context, string format, object? arg1, object? arg2, object? arg3) => WriteFormat(new MessageArgs(format, arg1, arg2, arg3), Logger.DefaultPriority, Severity.Error, context.Target);

}
