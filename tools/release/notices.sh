#!/usr/bin/env bash
# Writes the THIRD-PARTY-NOTICES.txt of a published folder to standard output: tools/release/THIRD-PARTY-NOTICES.txt
# with the font's licence and the third-party notices of the .NET runtime the build was made from. Fails, naming it,
# when the folder holds a native library or an assembly that no entry covers.
#   tools/release/notices.sh RID AOT FOLDER       (AOT: true for a Native AOT build)
set -euo pipefail
cd "$(dirname "$0")/../.."
rid="$1"
aot="$2"
out="$3"
template=tools/release/THIRD-PARTY-NOTICES.txt

dotnet_root="$(dirname "$(readlink -f "$(command -v dotnet)")")"
sdk="$(dotnet --version)"
version="$(sed -n 's:.*<BundledNETCoreAppPackageVersion>\(.*\)</BundledNETCoreAppPackageVersion>.*:\1:p' "$dotnet_root/sdk/$sdk/Microsoft.NETCoreSdk.BundledVersions.props")"
packages="$(dotnet nuget locals global-packages -l | sed 's/^global-packages: *//')"
if [ "$aot" = true ]; then
  runtime="$packages/runtime.$rid.microsoft.dotnet.ilcompiler/$version"
else
  runtime="$packages/microsoft.netcore.app.runtime.$rid/$version"
fi
dotnet_notices="$runtime/THIRD-PARTY-NOTICES.TXT"
if [ ! -f "$dotnet_notices" ]; then
  echo "notices: the .NET runtime's third-party notices are not at $dotnet_notices" >&2
  exit 1
fi

# Every library and assembly in the folder (not the assets) is ours, the .NET runtime's, or named by an entry.
named="$(sed -n 's/^Files: //p' "$template")"
ours=" Desktop.dll Engine.dll Game.dll "
missing=0
while IFS= read -r -d '' file; do
  name="$(basename "$file")"
  case "$ours" in *" $name "*) continue ;; esac
  if grep -qF -- "$name" <<<"$named"; then continue; fi
  if [ "$aot" != true ] && [ -n "$(find "$runtime/runtimes/$rid" -name "$name" -print -quit 2>/dev/null)" ]; then continue; fi
  echo "notices: $name is shipped but no entry of $template names it" >&2
  missing=1
done < <(find "$out" -path "$out/assets" -prune -o -type f \( -name '*.so' -o -name '*.so.*' -o -name '*.dylib' -o -name '*.dll' \) -print0)
[ "$missing" = 0 ] || exit 1

while IFS= read -r line || [ -n "$line" ]; do
  case "$line" in
    @FONT_LICENCE@) cat assets/fonts/OFL.txt ;;
    @DOTNET_NOTICES@) tr -d '\r' < "$dotnet_notices" ;;
    *) printf '%s\n' "$line" ;;
  esac
done < "$template"
