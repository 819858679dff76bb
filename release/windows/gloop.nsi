; The Windows installer: per user, no administrator. release/build.sh passes VERSION, SOURCE (the
; published game), FILES (an include that removes exactly the installed files), ICON and OUTFILE.
; The game is 64-bit only, so the installer is too (and runs where only 64-bit Windows programs do).
Target amd64-unicode
SetCompressor /SOLID lzma
RequestExecutionLevel user

!define UNINSTALL_KEY "Software\Microsoft\Windows\CurrentVersion\Uninstall\Gloop"

Name "Gloop"
OutFile "${OUTFILE}"
Icon "${ICON}"
UninstallIcon "${ICON}"
InstallDir "$LOCALAPPDATA\Programs\Gloop"
InstallDirRegKey HKCU "${UNINSTALL_KEY}" "InstallLocation"
BrandingText "Gloop ${VERSION}"
VIProductVersion "${VERSION}.0"
VIAddVersionKey "ProductName" "Gloop"
VIAddVersionKey "FileDescription" "Gloop installer"
VIAddVersionKey "ProductVersion" "${VERSION}"
VIAddVersionKey "FileVersion" "${VERSION}"
VIAddVersionKey "LegalCopyright" "Gloop"

!include "MUI2.nsh"
!define MUI_ICON "${ICON}"
!define MUI_UNICON "${ICON}"
!define MUI_FINISHPAGE_RUN "$INSTDIR\Gloop.exe"
!define MUI_FINISHPAGE_RUN_TEXT "Start Gloop"
!insertmacro MUI_PAGE_COMPONENTS
!insertmacro MUI_PAGE_DIRECTORY
!insertmacro MUI_PAGE_INSTFILES
!insertmacro MUI_PAGE_FINISH
!insertmacro MUI_UNPAGE_CONFIRM
!insertmacro MUI_UNPAGE_COMPONENTS
!insertmacro MUI_UNPAGE_INSTFILES
!insertmacro MUI_LANGUAGE "English"

Section "Gloop" SecGame
  SectionIn RO
  SetOutPath "$INSTDIR"
  File /r "${SOURCE}\*.*"
  WriteUninstaller "$INSTDIR\Uninstall.exe"
  CreateShortCut "$SMPROGRAMS\Gloop.lnk" "$INSTDIR\Gloop.exe" "" "$INSTDIR\Gloop.exe" 0
  WriteRegStr HKCU "${UNINSTALL_KEY}" "DisplayName" "Gloop"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "DisplayVersion" "${VERSION}"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "Publisher" "Gloop"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "DisplayIcon" "$INSTDIR\Gloop.exe,0"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "InstallLocation" "$INSTDIR"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "UninstallString" '"$INSTDIR\Uninstall.exe"'
  WriteRegStr HKCU "${UNINSTALL_KEY}" "QuietUninstallString" '"$INSTDIR\Uninstall.exe" /S'
  WriteRegDWORD HKCU "${UNINSTALL_KEY}" "NoModify" 1
  WriteRegDWORD HKCU "${UNINSTALL_KEY}" "NoRepair" 1
  WriteRegDWORD HKCU "${UNINSTALL_KEY}" "EstimatedSize" ${SIZE_KB}
SectionEnd

Section /o "Desktop shortcut" SecDesktop
  CreateShortCut "$DESKTOP\Gloop.lnk" "$INSTDIR\Gloop.exe" "" "$INSTDIR\Gloop.exe" 0
SectionEnd

; Only the files this installer put there are removed, never the whole folder: a parent may have
; chosen a folder that holds other things.
Section "un.Gloop" UnSecGame
  SectionIn RO
  !include "${FILES}"
  Delete "$INSTDIR\Uninstall.exe"
  RMDir "$INSTDIR"
  Delete "$SMPROGRAMS\Gloop.lnk"
  Delete "$DESKTOP\Gloop.lnk"
  DeleteRegKey HKCU "${UNINSTALL_KEY}"
  ; The drawings the game cached for quick starts; it draws them again whenever they are missing.
  RMDir /r "$LOCALAPPDATA\Gloop\Cache"
  RMDir "$LOCALAPPDATA\Gloop"
SectionEnd

; Off unless the parent ticks it, and never in a silent uninstall.
Section /o "un.Also delete the slimes, settings and screenshots" UnSecData
  RMDir /r "$APPDATA\Gloop"
SectionEnd

Function un.onUninstSuccess
  IfSilent done
  SectionGetFlags ${UnSecData} $0
  IntOp $0 $0 & ${SF_SELECTED}
  StrCmp $0 ${SF_SELECTED} done
  MessageBox MB_OK "Gloop is removed. The slimes, settings and screenshots are kept in $APPDATA\Gloop."
  done:
FunctionEnd
