#!/usr/bin/env bash
# Builds the release archives: one self-contained archive per platform in artifacts/, ReadyToRun-compiled; the
# linux-x64 one is compiled natively instead (it starts faster and is a fifth of the size), unless
# FATHOM_LINUX_FORM=r2r asks for ReadyToRun there too.
#   release/make.sh [RID...]     (default: linux-x64 win-x64 osx-x64 osx-arm64)
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)

known="linux-x64 linux-arm64 win-x64 win-arm64 osx-x64 osx-arm64"
rids=("$@")
[ ${#rids[@]} -eq 0 ] && rids=(linux-x64 win-x64 osx-x64 osx-arm64)

die() { echo "make.sh: $1" >&2; exit 2; }
trap 'echo "make.sh: a step failed (line $LINENO: $BASH_COMMAND)" >&2' ERR

for rid in "${rids[@]}"; do
  case " $known " in *" $rid "*) ;; *) die "unknown platform '$rid' (known: $known)";; esac
done
need_tar=0; need_zip=0
for rid in "${rids[@]}"; do case $rid in linux-*) need_tar=1;; *) need_zip=1;; esac; done
command -v dotnet >/dev/null 2>&1 || die "dotnet is not on PATH (the .NET 10 SDK builds the archives)"
[ $need_tar -eq 1 ] && { command -v tar >/dev/null 2>&1 && command -v gzip >/dev/null 2>&1 || die "tar and gzip are needed for the Linux archives (apt-get install tar gzip)"; }
[ $need_zip -eq 1 ] && { command -v zip >/dev/null 2>&1 || die "zip is needed for the Windows and macOS archives (apt-get install zip)"; }
linux_form=${FATHOM_LINUX_FORM:-aot}
case $linux_form in aot|r2r) ;; *) die "FATHOM_LINUX_FORM is aot or r2r (got '$linux_form')";; esac
for rid in "${rids[@]}"; do
  if [ "$rid" = linux-x64 ] && [ "$linux_form" = aot ]; then
    command -v clang >/dev/null 2>&1 || die "clang is needed for the native linux-x64 build (apt-get install clang), or set FATHOM_LINUX_FORM=r2r"
  fi
done
paint=()
if [ -z "${DISPLAY:-}" ]; then
  command -v xvfb-run >/dev/null 2>&1 || die "the icon is painted by the game's picture code, which needs a display: set DISPLAY or install xvfb (apt-get install xvfb xauth)"
  paint=(xvfb-run -a)
fi

version=$(dotnet msbuild src/Fathom.Desktop/Fathom.Desktop.csproj -getProperty:Version)
[ -n "$version" ] || die "could not read the version from Directory.Build.props"
out="$root/artifacts"
work="$out/work"
rm -rf "$work"
mkdir -p "$work"

echo "Fathom $version: painting the icon"
dotnet build src/Fathom.Desktop -c Release -nologo >"$work/build.log" 2>&1 || { grep -E 'error' "$work/build.log" | head -n 20 >&2; echo "make.sh: building the game failed" >&2; exit 1; }
icons="$work/icons"
"${paint[@]}" dotnet src/Fathom.Desktop/bin/Release/net10.0/Fathom.Desktop.dll icon "$icons" >/dev/null || { echo "make.sh: painting the icon failed" >&2; exit 1; }
[ -f "$icons/fathom.ico" ] && [ -f "$icons/fathom.icns" ] && [ -f "$icons/fathom-512.png" ] || { echo "make.sh: the icon was not painted" >&2; exit 1; }

# Notices of what every archive bundles: the game's own licence, the libraries', the .NET runtime's.
common() {
  local dest=$1 rid=$2
  cp README.md LICENSE "$dest/"
  cp release/THIRD-PARTY-NOTICES.md "$dest/"
  local pack
  pack=$(ls -d "${NUGET_PACKAGES:-$HOME/.nuget/packages}/microsoft.netcore.app.runtime.$rid"/*/ 2>/dev/null | sort -V | tail -n 1)
  if [ -n "$pack" ] && [ -f "$pack/THIRD-PARTY-NOTICES.TXT" ]; then
    cp "$pack/LICENSE.TXT" "$dest/DOTNET-LICENSE.txt"
    cp "$pack/THIRD-PARTY-NOTICES.TXT" "$dest/DOTNET-THIRD-PARTY-NOTICES.txt"
  else
    echo "make.sh: the .NET runtime pack for $rid has no notices to copy" >&2; exit 1
  fi
}

publish() {
  local rid=$1 dest=$2; shift 2
  local form=(-p:PublishReadyToRun=true)
  # The physics library and the record reader report analysis warnings of their own; the game is checked to play
  # under the native build (.ci/release-check), so they stay warnings here.
  [ "$rid" = linux-x64 ] && [ "$linux_form" = aot ] && form=(-p:PublishAot=true -p:StripSymbols=true '-p:WarningsNotAsErrors=IL2104%3BIL3053')
  if ! dotnet publish src/Fathom.Desktop -c Release -r "$rid" --self-contained true "${form[@]}" \
      -p:DebugType=none -p:GenerateDocumentationFile=false -nologo -o "$dest" "$@" >"$work/publish-$rid.log" 2>&1; then
    grep -E 'error|Error' "$work/publish-$rid.log" | head -n 20 >&2
    echo "make.sh: publishing $rid failed (the whole log: $work/publish-$rid.log)" >&2
    exit 1
  fi
  # Symbols and debug files are for us, not for players.
  find "$dest" \( -name '*.dbg' -o -name '*.pdb' \) -delete
}

for rid in "${rids[@]}"; do
  name="fathom-$version-$rid"
  echo "Fathom $version: $rid"
  case $rid in
    linux-*)
      dir="$work/$rid/fathom-$version"
      publish "$rid" "$dir"
      mv "$dir/Fathom.Desktop" "$dir/fathom"
      common "$dir" "$rid"
      sed "s/@VERSION@/$version/g" release/linux/fathom.desktop > "$dir/fathom.desktop"
      sed "s/@VERSION@/$version/g; s/@DATE@/$(date -u +%Y-%m-%d)/g" release/linux/fathom.metainfo.xml > "$dir/example.fathomgame.Fathom.metainfo.xml"
      cp release/linux/install.sh release/linux/uninstall.sh "$dir/"
      chmod +x "$dir/fathom" "$dir/install.sh" "$dir/uninstall.sh"
      for s in 16 24 32 48 64 128 256 512; do
        mkdir -p "$dir/icons/hicolor/${s}x${s}/apps"
        cp "$icons/fathom-$s.png" "$dir/icons/hicolor/${s}x${s}/apps/fathom.png"
      done
      tar -C "$work/$rid" -czf "$out/$name.tar.gz" "fathom-$version"
      ;;
    win-*)
      dir="$work/$rid/fathom-$version"
      publish "$rid" "$dir" -p:FathomIcon="$icons/fathom.ico"
      mv "$dir/Fathom.Desktop.exe" "$dir/Fathom.exe"
      common "$dir" "$rid"
      rm -f "$out/$name.zip"
      (cd "$work/$rid" && zip -qr "$out/$name.zip" "fathom-$version")
      ;;
    osx-*)
      app="$work/$rid/Fathom.app"
      mkdir -p "$app/Contents/MacOS" "$app/Contents/Resources"
      publish "$rid" "$app/Contents/MacOS"
      mv "$app/Contents/MacOS/Fathom.Desktop" "$app/Contents/MacOS/Fathom"
      chmod +x "$app/Contents/MacOS/Fathom"
      cp "$icons/fathom.icns" "$app/Contents/Resources/fathom.icns"
      sed "s/@VERSION@/$version/g" release/macos/Info.plist > "$app/Contents/Info.plist"
      common "$work/$rid" "$rid"
      rm -f "$out/$name.zip"
      (cd "$work/$rid" && zip -qry "$out/$name.zip" Fathom.app README.md LICENSE THIRD-PARTY-NOTICES.md DOTNET-LICENSE.txt DOTNET-THIRD-PARTY-NOTICES.txt)
      ;;
  esac
  echo "  artifacts/$(basename "$(ls "$out/$name".* | head -n 1)") ($(du -h "$(ls "$out/$name".* | head -n 1)" | cut -f1))"
done
mkdir -p "$out/icons" && cp "$icons"/fathom-*.png "$icons/fathom.ico" "$icons/fathom.icns" "$out/icons/"
rm -rf "$work"
