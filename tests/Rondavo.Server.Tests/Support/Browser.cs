using System.Globalization;
using OpenQA.Selenium;
using OpenQA.Selenium.Chrome;

namespace Rondavo.Server.Tests.Support;

/// <summary>A running headless Chromium and its throwaway profile.</summary>
public sealed class Browser(ChromeDriver driver, DirectoryInfo profile) : IDisposable
{
    /// <summary>Where the tests' screenshots go: beside the test assembly, in console-screenshots/.</summary>
    public static string ScreenshotFolder { get; } = Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "console-screenshots")).FullName;

    public ChromeDriver Driver => driver;

    /// <summary>Told the path of every screenshot saved, e.g. to list them in the test's output.</summary>
    public Action<string>? Saved { get; set; }

    public IWebElement Find(string css) => driver.FindElement(By.CssSelector(css));

    public string Text(string css) => Find(css).Text;

    /// <summary>Clicks a link or a form's button and waits for the page that answers: a click returns as soon as
    /// it is sent, and a sign-in (a slow password hash) may take a while.</summary>
    public void Open(string css)
    {
        // A mark on the current page's window, which the next page's window does not have.
        driver.ExecuteScript("window.rondavoLeft = true");
        Find(css).Click();
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!NewPageLoaded())
        {
            if (DateTime.UtcNow > until)
            {
                throw new TimeoutException($"clicking {css} led to no new page");
            }
            Thread.Sleep(25);
        }
    }

    public void Type(string css, string text)
    {
        var field = Find(css);
        field.Clear();
        field.SendKeys(text);
    }

    /// <summary>Whether the first <paramref name="left"/> in the element's text is drawn left of its first
    /// <paramref name="right"/>, as the browser laid them out.</summary>
    public bool LeftOf(string css, char left, char right) => Convert.ToBoolean(driver.ExecuteScript(
        """
        const [element, a, b] = arguments;
        const x = ch => {
            const walk = document.createTreeWalker(element, NodeFilter.SHOW_TEXT);
            for (let node; (node = walk.nextNode());) {
                const at = node.data.indexOf(ch);
                if (at >= 0) {
                    const range = document.createRange();
                    range.setStart(node, at);
                    range.setEnd(node, at + 1);
                    return range.getBoundingClientRect().left;
                }
            }
            throw new Error("no " + ch + " in the element");
        };
        return x(a) < x(b);
        """, Find(css), left.ToString(), right.ToString()), CultureInfo.InvariantCulture);

    /// <summary>Where the browser drew each letter of the element's text, in the text's own order (spaces and the
    /// invisible direction marks left out): left to right for a text that reads left to right.</summary>
    public IReadOnlyList<double> LetterPositions(string css) =>
        ((IEnumerable<object>)driver.ExecuteScript(
            """
            const element = arguments[0];
            const xs = [];
            const walk = document.createTreeWalker(element, NodeFilter.SHOW_TEXT);
            for (let node; (node = walk.nextNode());) {
                for (let i = 0; i < node.data.length; i++) {
                    if (/[\s\u2066-\u2069\u200e\u200f\u202a-\u202e]/.test(node.data[i])) continue;
                    const range = document.createRange();
                    range.setStart(node, i);
                    range.setEnd(node, i + 1);
                    xs.push(range.getBoundingClientRect().left);
                }
            }
            return xs;
            """, Find(css))!).Select(Convert.ToDouble).ToList();

    /// <summary>Picks an option of a list by its value.</summary>
    public void Choose(string css, string value) => Find($"{css} option[value='{value}']").Click();

    /// <summary>The page as the browser draws it, saved as PNG under <see cref="ScreenshotFolder"/>.</summary>
    public string Screenshot(string name)
    {
        var file = Path.Combine(ScreenshotFolder, name + ".png");
        driver.GetScreenshot().SaveAsFile(file);
        Saved?.Invoke(file);
        return file;
    }

    /// <summary>The whole page, however long, drawn at the window's width.</summary>
    public string FullScreenshot(string name)
    {
        var size = driver.Manage().Window.Size;
        var height = Convert.ToInt32(driver.ExecuteScript("return Math.ceil(document.documentElement.scrollHeight)"), CultureInfo.InvariantCulture);
        driver.Manage().Window.Size = new System.Drawing.Size(size.Width, Math.Min(Math.Max(height + 140, size.Height), 4000));
        try
        {
            return Screenshot(name);
        }
        finally
        {
            driver.Manage().Window.Size = size;
        }
    }

    private bool NewPageLoaded()
    {
        try
        {
            return Convert.ToBoolean(driver.ExecuteScript("return window.rondavoLeft === undefined && document.readyState === 'complete'"), CultureInfo.InvariantCulture);
        }
        catch (WebDriverException)
        {
            // Asked while one document gives way to the next.
            return false;
        }
    }

    public void Dispose()
    {
        driver.Quit();
        driver.Dispose();
        try
        {
            profile.Delete(recursive: true);
        }
        catch (IOException)
        {
            // The browser may still hold a file for a moment; the temp folder's clean-up takes it.
        }
    }
}
