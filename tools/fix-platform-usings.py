#!/usr/bin/env python3
"""Puts every file under src/Platform/<Folder> in namespace HillRoute.Platform.<Folder>, and gives every C# file
of src, tests and bench that used the old single namespace (or lives under HillRoute.Platform) a using for each
Platform namespace whose types it names. Run from anywhere after merging code written against the old layout:
    python3 tools/fix-platform-usings.py
then build; it never removes a using that is still there, so it can be run again."""
import os, re, sys
root = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
plat = os.path.join(root, 'src/Platform')
decl = re.compile(r'^(?:public|internal)\s+(?:(?:static|sealed|abstract|readonly|partial|ref|record|unsafe|file)\s+)*(?:class|struct|enum|interface|record|delegate\s+\S+)\s+(\w+)', re.M)
types = {}
# 1. namespaces of Platform files
for folder in sorted(os.listdir(plat)):
    d = os.path.join(plat, folder)
    if not os.path.isdir(d) or folder in ('bin', 'obj'): continue
    ns = 'HillRoute.Platform.' + folder
    for dirpath, _, files in os.walk(d):
        for f in files:
            if not f.endswith('.cs'): continue
            p = os.path.join(dirpath, f)
            s = open(p).read()
            s = re.sub(r'^namespace HillRoute\.Platform;', 'namespace ' + ns + ';', s, count=1, flags=re.M)
            open(p, 'w').write(s)
            for m in decl.finditer(s):
                name = m.group(1)
                if name in types and types[name] != ns: print('two types named', name, 'in', types[name], 'and', ns)
                types[name] = ns
ident = re.compile(r'(?<![.\w])[A-Z]\w*\b')
def strip(s):
    # comments count only for the types their crefs name; string literals not at all
    crefs = ' '.join(re.findall(r'cref="([\w.]+)', s))
    s = re.sub(r'//[^\n]*', '', s)
    return re.sub(r'"(?:[^"\\\n]|\\.)*"', '""', s) + '\n' + crefs
changed = 0
for top in ('src', 'tests', 'bench'):
    for dirpath, dirs, files in os.walk(os.path.join(root, top)):
        dirs[:] = [x for x in dirs if x not in ('bin', 'obj')]
        for f in files:
            if not f.endswith('.cs'): continue
            p = os.path.join(dirpath, f)
            s = open(p).read()
            m = re.search(r'^namespace ([\w.]+)', s, re.M)
            own = m.group(1) if m else ''
            enclosing = set()
            parts = own.split('.')
            for i in range(1, len(parts) + 1): enclosing.add('.'.join(parts[:i]))
            body = strip(s)
            # ignore the using lines themselves
            body_wo = re.sub(r'^using [^\n]*\n', '', body, flags=re.M)
            # enum members on lines of their own are not type references
            body_wo = re.sub(r'^\s*[A-Z]\w*\s*(=[^,\n]*)?,?\s*$', '', body_wo, flags=re.M)
            need = set()
            for w in set(ident.findall(body_wo)):
                ns = types.get(w)
                if ns and ns not in enclosing: need.add(ns)
            lines = s.split('\n')
            had = any(l.strip() == 'using HillRoute.Platform;' for l in lines)
            is_platform = p.startswith(plat + '/')
            if not had and not is_platform and not own.startswith('HillRoute.Platform'):
                if need: pass  # e.g. aliases only; handled by compiler
                continue
            existing = set(re.findall(r'^using (HillRoute\.Platform\.\w+);', s, re.M))
            need -= existing
            lines = [l for l in lines if l.strip() != 'using HillRoute.Platform;']
            if need:
                new = ['using %s;' % n for n in sorted(need)]
                # insert after the last top-level "using X;" (non-alias, non-static) or at top
                idx = None
                for i, l in enumerate(lines):
                    if l.startswith('namespace '): break
                    if l.startswith('using ') and '=' not in l and not l.startswith('using static'): idx = i
                if idx is None:
                    lines = new + ([''] if lines and lines[0].strip() else []) + lines
                else:
                    lines = lines[:idx + 1] + new + lines[idx + 1:]
            ns2 = '\n'.join(lines)
            if ns2 != s:
                open(p, 'w').write(ns2); changed += 1
print('files changed:', changed)
