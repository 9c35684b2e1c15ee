// What every pass of the table writer uses; the rarer namespaces are named in the files that need them.
global using System.Collections.Generic;
global using System.Linq;
global using System.Text;
global using Microsoft.CodeAnalysis;
