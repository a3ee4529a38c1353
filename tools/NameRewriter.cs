// Brings the names of a set of projects to the conventions of .editorconfig, renaming each symbol everywhere it is
// used (with Roslyn's renamer, so a parameter or a local of the same name is left alone):
//   private fields            store     -> _store      (static ones too)
//   private static readonly   options   -> Options
//   constants                 maxRows   -> MaxRows
//   methods of tests/ and bench/ projects   Codes_expire_after_their_last_day -> CodesExpireAfterTheirLastDay
// Overrides, interface members, P/Invoke methods and generated code are left as they are. A `this.` before a renamed
// field is dropped. Run from the repository's root, then let dotnet format settle the layout and build:
//   dotnet run tools/NameRewriter.cs -- [--dry-run] [PROJECT_FOLDER ...]
//   dotnet format Rondavo.sln && dotnet build Rondavo.sln
// Without folders it renames the server's projects (those of src/, tests/ and bench/ whose name starts with
// Rondavo.Server, and bench/Rondavo.Deploy). It can be run again: what already follows
// the conventions is not touched, and a second run renames nothing.
#:property PublishAot=false
#:package Microsoft.CodeAnalysis.CSharp.Workspaces
#:package Microsoft.CodeAnalysis.Workspaces.MSBuild
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Microsoft.CodeAnalysis.MSBuild;
using Microsoft.CodeAnalysis.Rename;

bool dryRun = args.Contains("--dry-run");
string root = Directory.GetCurrentDirectory();
if (!File.Exists(Path.Combine(root, "Rondavo.sln")))
{
    Console.Error.WriteLine("run it from the repository's root (where Rondavo.sln is)");
    return 2;
}
var folders = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).Select(a => Path.GetFullPath(a).TrimEnd('/') + "/").ToList();
if (folders.Count == 0)
{
    folders.AddRange(Directory.GetDirectories(Path.Combine(root, "src"))
        .Concat(Directory.GetDirectories(Path.Combine(root, "tests")))
        .Concat(Directory.GetDirectories(Path.Combine(root, "bench")))
        .Where(d => Path.GetFileName(d).StartsWith("Rondavo.Server", StringComparison.Ordinal) || Path.GetFileName(d) == "Rondavo.Deploy")
        .Order(StringComparer.Ordinal)
        .Select(d => d + "/"));
}
foreach (var f in folders)
{
    Console.WriteLine($"renaming in {Path.GetRelativePath(root, f)}");
}

using var workspace = MSBuildWorkspace.Create();
var solution = await workspace.OpenSolutionAsync(Path.Combine(root, "Rondavo.sln"));
foreach (var diagnostic in workspace.Diagnostics.Where(d => d.Kind == WorkspaceDiagnosticKind.Failure))
{
    Console.Error.WriteLine("workspace: " + diagnostic.Message);
}

bool InFolders(string? path) => path != null && path.EndsWith(".cs", StringComparison.Ordinal) && !path.Contains("/obj/", StringComparison.Ordinal)
    && folders.Any(f => path.StartsWith(f, StringComparison.Ordinal));
bool MethodsRuled(string path) =>
    Path.GetRelativePath(root, path).Split('/')[0] is "tests" or "bench";

// What to rename, found once: each symbol by its declaration id, which the renames of other symbols leave as it is.
var wanted = new List<(ProjectId Project, string Id, string OldName, string NewName)>();
var seen = new HashSet<string>(StringComparer.Ordinal);
foreach (var project in solution.Projects)
{
    var compilation = await project.GetCompilationAsync();
    if (compilation == null)
    {
        continue;
    }
    // A file linked into another project is looked at in its own project only; the renamer changes it for both.
    string projectFolder = Path.GetDirectoryName(project.FilePath!)! + "/";
    foreach (var document in project.Documents.Where(d => InFolders(d.FilePath) && d.FilePath!.StartsWith(projectFolder, StringComparison.Ordinal)))
    {
        var tree = await document.GetSyntaxTreeAsync();
        var model = compilation.GetSemanticModel(tree!);
        var rootNode = await tree!.GetRootAsync();
        foreach (var node in rootNode.DescendantNodes())
        {
            ISymbol? symbol = node switch
            {
                VariableDeclaratorSyntax v when v.Parent?.Parent is FieldDeclarationSyntax => model.GetDeclaredSymbol(v),
                MethodDeclarationSyntax m when MethodsRuled(document.FilePath!) => model.GetDeclaredSymbol(m),
                _ => null,
            };
            string? newName = symbol switch
            {
                IFieldSymbol f => FieldName(f),
                IMethodSymbol m => MethodName(m),
                _ => null,
            };
            if (symbol == null || newName == null || newName == symbol.Name)
            {
                continue;
            }
            string? id = DocumentationCommentId.CreateDeclarationId(symbol);
            if (id != null && seen.Add(id))
            {
                wanted.Add((project.Id, id, symbol.Name, newName));
            }
        }
    }
}

// A method of a test class may share its new name with another (two spellings of one sentence): reported, left.
var clashes = wanted.GroupBy(w => (w.Project, Container(w.Id), w.NewName)).Where(g => g.Count() > 1).SelectMany(g => g).ToHashSet();
foreach (var c in clashes)
{
    Console.Error.WriteLine($"left as it is, its new name {c.NewName} would be taken twice: {c.Id}");
}

int renamed = 0;
var options = new SymbolRenameOptions(RenameOverloads: false, RenameInStrings: false, RenameInComments: false, RenameFile: false);
foreach (var w in wanted.Where(w => !clashes.Contains(w)))
{
    var compilation = await solution.GetProject(w.Project)!.GetCompilationAsync();
    var symbol = DocumentationCommentId.GetFirstSymbolForDeclarationId(w.Id, compilation!);
    if (symbol == null || symbol.Name != w.OldName)
    {
        Console.Error.WriteLine($"not found again, left: {w.Id}");
        continue;
    }
    if (symbol.ContainingType?.GetMembers(w.NewName).Any() == true)
    {
        Console.Error.WriteLine($"left as it is, {w.NewName} is taken in its type: {w.Id}");
        continue;
    }
    Console.WriteLine($"{w.OldName} -> {w.NewName}   ({w.Id})");
    if (!dryRun)
    {
        solution = await Renamer.RenameSymbolAsync(solution, symbol, options, w.NewName);
    }
    renamed++;
}

if (!dryRun && renamed > 0)
{
    // "this._store" says no more than "_store".
    foreach (var projectId in solution.ProjectIds)
    {
        foreach (var document in solution.GetProject(projectId)!.Documents.Where(d => InFolders(d.FilePath)))
        {
            var rootNode = await document.GetSyntaxRootAsync();
            var qualified = rootNode!.DescendantNodes().OfType<MemberAccessExpressionSyntax>()
                .Where(m => m.Expression is ThisExpressionSyntax && m.Name.Identifier.ValueText.StartsWith('_'))
                .ToList();
            if (qualified.Count > 0)
            {
                var plain = rootNode.ReplaceNodes(qualified, (old, _) => old.Name.WithTriviaFrom(old));
                solution = solution.WithDocumentSyntaxRoot(document.Id, plain);
            }
        }
    }
    if (!workspace.TryApplyChanges(solution))
    {
        Console.Error.WriteLine("the renamed files could not be written");
        return 1;
    }
}
Console.WriteLine($"{renamed} symbols {(dryRun ? "to rename" : "renamed")}");
return 0;

// The containing symbol's part of a declaration id ("M:Ns.Type.Method(...)" -> "Ns.Type").
static string Container(string id)
{
    string name = id[2..];
    int paren = name.IndexOf('(');
    if (paren >= 0)
    {
        name = name[..paren];
    }
    int dot = name.LastIndexOf('.');
    return dot < 0 ? "" : name[..dot];
}

static string? FieldName(IFieldSymbol f)
{
    if (f.IsImplicitlyDeclared || f.ContainingType.TypeKind == TypeKind.Enum)
    {
        return null;
    }
    if (f.IsConst)
    {
        return Pascal(f.Name);
    }
    if (f.DeclaredAccessibility != Accessibility.Private)
    {
        return null;
    }
    return f.IsStatic && f.IsReadOnly ? Pascal(f.Name) : "_" + Camel(f.Name.TrimStart('_'));
}

static string? MethodName(IMethodSymbol m)
{
    if (m.MethodKind != MethodKind.Ordinary || m.IsOverride || m.IsExtern || m.IsImplicitlyDeclared
        || m.ExplicitInterfaceImplementations.Length > 0 || ImplementsInterface(m)
        || m.GetAttributes().Any(a => a.AttributeClass?.Name is "LibraryImportAttribute" or "DllImportAttribute" or "GeneratedRegexAttribute" or "LoggerMessageAttribute"))
    {
        return null;
    }
    return Pascal(m.Name);
}

static bool ImplementsInterface(IMethodSymbol m) =>
    m.ContainingType.AllInterfaces.SelectMany(i => i.GetMembers())
        .Any(member => SymbolEqualityComparer.Default.Equals(m.ContainingType.FindImplementationForInterfaceMember(member), m));

// Each word of the name begins with a capital and the underscores between them go ("a_b_c" -> "ABC").
static string Pascal(string name)
{
    var words = name.Split('_', StringSplitOptions.RemoveEmptyEntries);
    return words.Length == 0 ? name : string.Concat(words.Select(w => char.ToUpperInvariant(w[0]) + w[1..]));
}

static string Camel(string name)
{
    string pascal = Pascal(name);
    return pascal.Length == 0 ? pascal : char.ToLowerInvariant(pascal[0]) + pascal[1..];
}
