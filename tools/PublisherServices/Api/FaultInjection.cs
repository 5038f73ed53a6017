/*
 * Middleware that asks the FaultPlan once per API request whether to delay it, answer in its
 * place, cut the connection or let it run with its answer lost. A lost answer takes cooperation:
 * the middleware sets LoseAnswerItem, the endpoint reads it through MustLoseAnswer after its work
 * and calls LoseAnswer, and that leaves OutcomeItem for the middleware to log. Each path through
 * an API request writes one log entry, with status 0 where no answer was delivered. Requests on
 * other paths pass straight through.
 */
using Hordekeep.PublisherServices.Faults;
using Hordekeep.PublisherServices.Storage;

namespace Hordekeep.PublisherServices.Api;

/// <summary>Applies the fault plan to every API request and writes the request log.</summary>
public sealed class FaultInjection(RequestDelegate next, FaultPlan faults, PublisherStore store)
{
    /// <summary>Set in the request's items when the answer must be lost after the request was handled.</summary>
    public const string LoseAnswerItem = "publisher.lose-answer";

    /// <summary>Set by an endpoint that stored something and then lost the answer on purpose.</summary>
    public const string OutcomeItem = "publisher.outcome";

    public async Task InvokeAsync(HttpContext context)
    {
        // Fault rules and the log both receive this normalised form; FaultPlan.Next compares
        // ordinally and would miss a path in another case.
        var path = ServicePaths.Normalize(context.Request.Path.Value);
        if (!ServicePaths.Api.Contains(path))
        {
            await next(context);
            return;
        }

        var method = context.Request.Method;
        // Must be called only once per request, as it uses up a count of the rule that fires.
        var fault = faults.Next(path);
        var outcome = "handled";
        switch (fault?.Kind)
        {
            case FaultKind.Delay:
                try
                {
                    // Tied to RequestAborted so that a client that hangs up ends the wait at once;
                    // the request is then logged and never reaches the endpoint.
                    await Task.Delay(fault.Value.DelayMs, context.RequestAborted);
                }
                catch (OperationCanceledException)
                {
                    store.LogRequest(method, path, 0, fault.Value.Describe() + ", abandoned by the client");
                    return;
                }

                outcome = fault.Value.Describe();
                break;
            case FaultKind.Drop:
                store.LogRequest(method, path, 0, fault.Value.Describe());
                context.Abort();
                return;
            case FaultKind.Status:
                context.Response.StatusCode = fault.Value.Status;
                await context.Response.WriteAsJsonAsync(new { error = "injected fault: " + fault.Value.Describe() });
                store.LogRequest(method, path, fault.Value.Status, fault.Value.Describe());
                return;
            case FaultKind.NonJson:
                context.Response.StatusCode = StatusCodes.Status200OK;
                context.Response.ContentType = "text/plain";
                await context.Response.WriteAsync(fault.Value.Body);
                store.LogRequest(method, path, 200, fault.Value.Describe());
                return;
            case FaultKind.LoseAnswer:
                // Only marks the request; the endpoint still runs and stores its data. The outcome
                // stays "handled" unless the endpoint calls LoseAnswer.
                context.Items[LoseAnswerItem] = true;
                break;
        }

        try
        {
            await next(context);
        }
        catch (Exception e)
        {
            // Logged whatever happened: a request that ended in a failure or was given up is still a request.
            var (status, what) = e switch
            {
                _ when context.RequestAborted.IsCancellationRequested => (0, "abandoned by the client"),
                BadHttpRequestException bad => (bad.StatusCode, bad.Message),
                _ => (StatusCodes.Status500InternalServerError, "failed: " + e.GetType().Name),
            };
            store.LogRequest(method, path, status, what);
            // Once the response has started, its status and headers can no longer be replaced, and
            // an abandoned request has nobody to answer, so both cases rethrow.
            if (status == 0 || context.Response.HasStarted)
            {
                throw;
            }

            context.Response.Clear();
            context.Response.StatusCode = status;
            // An unexpected exception shows the client only "internal error"; its type name goes
            // to the log. A BadHttpRequestException passes its own message on.
            await context.Response.WriteAsJsonAsync(new { error = status == StatusCodes.Status500InternalServerError ? "internal error" : what });
            return;
        }

        // Checked before the normal entry because an aborted request may still carry a success
        // status code. A random fault is logged as "answer lost (random)".
        if (context.Items.TryGetValue(OutcomeItem, out var endpointOutcome) && endpointOutcome is string text)
        {
            store.LogRequest(method, path, 0, text + (fault?.FromRandom == true ? " (random)" : ""));
            return;
        }

        store.LogRequest(method, path, context.Response.StatusCode, outcome);
    }

    /// <summary>
    /// Tests for the key alone, so storing false under LoseAnswerItem would still lose the answer.
    /// </summary>
    public static bool MustLoseAnswer(HttpContext context) => context.Items.ContainsKey(LoseAnswerItem);

    /// <summary>Aborts the connection in place of the answer and notes it in the log.</summary>
    public static void LoseAnswer(HttpContext context)
    {
        // The item tells InvokeAsync, once the endpoint returns, to log status 0 instead of the
        // response's status code.
        context.Items[OutcomeItem] = "answer lost";
        context.Abort();
    }
}
