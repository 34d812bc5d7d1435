using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;

namespace Baralla.Server.Tests.Engagement;

/// <summary>
/// Lets a test see the requests to one path of the real server and, when it returns a status and a body,
/// answer in the server's place (to send the game what a broken or hostile server might).
/// </summary>
internal sealed class Intercept(string path, Func<HttpContext, (int Status, string Body)?> handle) : IStartupFilter
{
    public Action<IApplicationBuilder> Configure(Action<IApplicationBuilder> next) => app =>
    {
        app.Use(async (context, rest) =>
        {
            if (context.Request.Path == path && handle(context) is { } answer)
            {
                context.Response.StatusCode = answer.Status;
                await context.Response.WriteAsync(answer.Body);
                return;
            }
            await rest(context);
        });
        next(app);
    };
}
