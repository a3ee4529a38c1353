using System.Xml.Linq;
using Microsoft.AspNetCore.DataProtection.Repositories;
using Rondavo.Server.Domain;
using Rondavo.Server.Storage;

namespace Rondavo.Server.OperatorConsole;

/// <summary>
/// The data-protection key ring of the console's anti-forgery tokens, kept in the database: every instance sharing
/// the database protects and reads tokens with the same keys, so a form served by one is taken by another, and a
/// restart keeps the forms that are open. The framework reads the ring rarely (at the first token, then about once a
/// day) and only through this synchronous interface, so the store's calls are waited for here.
/// </summary>
public sealed class ConsoleKeyRepository(IConsoleStore store, ServerClock clock) : IXmlRepository
{
    public IReadOnlyCollection<XElement> GetAllElements() =>
        Task.Run(() => store.ConsoleKeysAsync(CancellationToken.None)).GetAwaiter().GetResult().Select(XElement.Parse).ToList();

    public void StoreElement(XElement element, string friendlyName) =>
        Task.Run(() => store.AddConsoleKeyAsync(friendlyName, element.ToString(SaveOptions.DisableFormatting), clock.NowMs, CancellationToken.None))
            .GetAwaiter().GetResult();
}
